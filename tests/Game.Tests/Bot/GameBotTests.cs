/*
 * Checks the bot's choices one at a time: fighting, collecting, buying, walking round a wall,
 * leaving the road and guarding. Level loads the shipped level and removes named root objects, so
 * that only the situation under test is left. A test then attaches the bot, places its own coin,
 * zone, wall or road, advances the clock, and reads the bot's Activity and the player's position.
 * The last two tests look at the input the bot produces and at the memory it uses while deciding.
 */
using System.Numerics;
using R3;
using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Physics;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;
using Vexo.Game.Tests.InGame;
using Vexo.Game.Tests.InGame.Economy;
using Vexo.Engine.Reactive;

namespace Vexo.Game.Tests.Bot;

/// <summary>The bot on the shipped level, with coins, zones and a road put in by the test.</summary>
public sealed class GameBotTests
{
    [Fact]
    public void The_bot_fires_at_the_nearest_enemy_in_reach_and_kills_it()
    {
        var host = Level("Spawner", "Shops");
        int kills = 0;
        // With the spawner gone, the enemies found here are those placed in the level, and the
        // deaths counted below are theirs alone.
        var enemies = new List<Attackable>();
        host.World.FindAll(enemies);
        foreach (var e in enemies)
        {
            if (e.Team == TeamType.Enemy)
            {
                e.OnDiedEvent.Subscribe(_ => kills++).AddTo(e.SceneObject);
            }
        }

        GameBot.Attach(host.World);
        host.Advance(25.0);

        Assert.True(kills >= 2, $"{kills} guards fell");
    }

    [Fact]
    public void With_nothing_to_fight_the_bot_walks_to_a_coin_and_picks_it_up()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        int coins = 0;
        using var _ = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(m => coins += m.Value);
        EconomyScene.Coin(host.World, new Vector3(-5f, 0.5f, 6f), value: 3);

        // The activity is read while the bot is still on its way; once the coin is picked up there
        // is nothing left to collect.
        host.Advance(0.5);
        Assert.Equal(BotActivity.Collecting, bot.Activity);
        host.Advance(4.0);

        Assert.Equal(3, coins);
    }

    [Fact]
    public void The_bot_stands_in_an_open_purchase_zone_and_pays_there()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        var zone = EconomyScene.Zone(host.World, new Vector3(6f, 0.5f, 4f));
        int payments = 0;
        zone.OnPurchase.Subscribe(_ => payments++).AddTo(zone.SceneObject);

        host.Advance(5.0);

        Assert.Equal(BotActivity.Buying, bot.Activity);
        // The five seconds include the walk to the zone, so the bot must stay there and pay
        // repeatedly to reach 20.
        Assert.True(payments >= 20, $"{payments} payments");
        // The height is dropped on both sides, since the zone is placed at y = 0.5 and only the
        // position on the ground matters.
        Assert.True(Vector3.Distance(Flat(Player(host).Position), new Vector3(6f, 0f, 4f)) < 1f);
    }

    [Fact]
    public void The_bot_passes_by_zones_that_take_no_payment()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        // The closed zone is about 4.2 from the world's origin and the open one 10, so a bot that
        // went by distance from there alone would end at the wrong one.
        EconomyScene.Zone(host.World, new Vector3(3f, 0.5f, 3f), name: "Blocked").SetCanPurcahse(false);
        EconomyScene.Zone(host.World, new Vector3(-6f, 0.5f, 8f), name: "Open");

        host.Advance(5.0);

        Assert.Equal(BotActivity.Buying, bot.Activity);
        Assert.True(Vector3.Distance(Flat(Player(host).Position), new Vector3(-6f, 0f, 8f)) < 1f);
    }

    [Fact]
    public void A_wall_between_the_bot_and_its_zone_is_walked_around()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        var wall = host.World.CreateObject("Obstacle");
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        // The box is 3 wide and 0.6 deep, and stands at z = 3 with the zone straight behind it at
        // z = 6.
        wall.AddBehaviour<BoxCollider>().Set("_size", new Vector3(3f, 2f, 0.6f));
        EconomyScene.Zone(host.World, new Vector3(0f, 0.5f, 6f));

        host.Advance(10.0);

        Assert.Equal(BotActivity.Buying, bot.Activity);
        Assert.True(Vector3.Distance(Flat(Player(host).Position), new Vector3(0f, 0f, 6f)) < 1f, $"stands at {Player(host).Position}");
    }

    [Fact]
    public void With_nothing_to_do_the_bot_steps_off_the_road()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        var road = host.World.CreateObject("Road").AddBehaviour<RoadSpline>();
        // The control points share x = 0.5, so the road is a straight line along z and stepping
        // off it means moving sideways.
        road.SetControlPoints([new Vector3(0.5f, 0f, -8f), new Vector3(0.5f, 0f, -2f), new Vector3(0.5f, 0f, 4f), new Vector3(0.5f, 0f, 12f)]);

        host.Advance(3.0);

        Assert.Equal(BotActivity.Idle, bot.Activity);
        var at = Flat(Player(host).Position);
        var nearest = road.ClosestPosition(at, out _);
        // Measured from the road's middle line on the ground, not from its edge.
        Assert.True(Vector3.Distance(at, Flat(nearest)) >= 2f, $"stands at {at}, road at {nearest}");
    }

    [Fact]
    public void With_everything_bought_the_bot_guards_beside_the_road_near_the_defended_end_and_keeps_from_the_spawn()
    {
        var host = Level("Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        var road = host.World.FindFirst<RoadSpline>()!;
        // Distance along the road starts at the defended end: 0 is that end and the full length is
        // the spawn.
        var defendedEnd = Flat(road.PositionAtDistance(0f, out _));
        var spawnEnd = Flat(road.PositionAtDistance(road.Length, out _));
        int guarded = 0;

        // Long enough for walkers to reach the defended end and to fall there, dropping coins to fetch.
        for (int second = 0; second < 40; second++)
        {
            host.Advance(1.0);
            var at = Flat(Player(host).Position);
            // In a quiet moment it may sweep up the coins as far as the spawn and walk back; guarding, it keeps from it.
            if (bot.Activity == BotActivity.Guarding)
            {
                // Both checks matter: this one is about where the player stands, the two below
                // about the post the bot is heading for.
                Assert.True(Vector3.Distance(at, spawnEnd) > 8f, $"guards at the spawn end, {at}, after {second} s");
                guarded++;
                var post = bot.Destination;
                Assert.True(Vector3.Distance(post, defendedEnd) < Vector3.Distance(post, spawnEnd), $"guards {post}, far from the defended end");
                Assert.True(Vector3.Distance(post, Flat(road.ClosestPosition(post, out _))) >= 2f, $"guards {post}, on the road");
            }
        }

        // The checks in the loop run only in seconds spent guarding; without this minimum the test
        // could pass without having run them.
        Assert.True(guarded >= 5, $"guarded {guarded} of 40 s");
    }

    [Fact]
    public void The_bot_plays_through_the_input_state_a_pad_fills()
    {
        var host = Level("Spawner", "Guards", "Shops");
        var bot = GameBot.Attach(host.World);
        // The zone lies in the direction of positive x, so walking there must push the horizontal
        // axis above zero.
        EconomyScene.Zone(host.World, new Vector3(6f, 0.5f, 0f));

        host.Step(2);

        Assert.Same(bot, host.World.Input.Source);
        Assert.True(host.World.Input.GetAxis("Horizontal") > 0.5f);
        // Guards and spawner were removed, so there is nothing to shoot at and the fire button
        // must stay up.
        Assert.False(host.World.Input.GetButton("Fire1"));
    }

    [Fact]
    public void Deciding_allocates_nothing_once_warm()
    {
        // The full level is used, with a coin added, so the measured decisions have enemies, shops
        // and a coin to weigh.
        var host = IngameLevel.Load();
        var bot = GameBot.Attach(host.World);
        EconomyScene.Coin(host.World, new Vector3(-5f, 0.5f, 6f));
        host.Advance(1.0);
        var snapshot = new InputSnapshot();
        // One call before the measurement, on top of a second of play, lets first-use allocations
        // happen outside the counted part.
        bot.Sample(snapshot);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            bot.Sample(snapshot);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Removes the root objects with the given names. Children of the same name stay, and a name
    /// that matches no root is ignored without an error, so a renamed object in the level would
    /// quietly remain.
    /// </summary>
    private static HeadlessHost Level(params string[] without)
    {
        var host = IngameLevel.Load();
        foreach (var obj in host.World.Objects)
        {
            if (obj.Transform.Parent is null && Array.IndexOf(without, obj.Name) >= 0)
            {
                obj.Destroy();
            }
        }

        // One frame is played after the removal, so a test attaches its bot to a world that has
        // already run without those objects.
        host.Step();
        return host;
    }

    private static Transform Player(HeadlessHost host) => host.World.FindFirst<PlayerCharacterVM>()!.Transform;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
