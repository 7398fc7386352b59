/*
 * Plays the economy through on the loaded level, driving it by key presses, by moving the player
 * and by advancing the clock. One test follows a whole purchase chain: walkers are shot, their
 * coins collected, a zone pays for a turret, the turret kills unaided and further paying raises
 * its stage. The other sets the shops to an upgraded stage at once and compares two counts of the
 * world, taken two minutes apart, to catch anything that piles up. The helpers look objects up
 * afresh in the world, by type or by name.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Reactive;
using Vexo.Engine.Tweening;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame.Economy;

/// <summary>The economy on the real level file: earning coins, buying and upgrading a turret, the turret at work.</summary>
public sealed class EconomyLevelTests
{
    // On the road's eastern stretch, where walkers come south towards the player's gun.
    private static readonly Vector3 RoadEast = new(8f, 0f, 6f);

    // Well away from the road and the guards.
    private static readonly Vector3 Aside = new(0f, 0f, -9f);

    private static PlayerCharacterVM Player(World world) => world.FindFirst<PlayerCharacterVM>()!;

    /// <summary>
    /// `Find` gives null for an unknown name and the null-forgiving operator hides it, so a renamed
    /// shop in the level shows up as a failure at the caller's first use.
    /// </summary>
    private static TurretShopVM Shop(World world, string name)
    {
        var shops = new List<TurretShopVM>();
        world.FindAll(shops);
        return shops.Find(s => s.SceneObject.Name == name)!;
    }

    /// <summary>
    /// The step lets the simulation see the new position before the caller goes on, so each
    /// teleport also costs one frame of game time.
    /// </summary>
    private static void Teleport(HeadlessHost host, Vector3 position)
    {
        Player(host.World).Transform.Position = position;
        host.Step();
    }

    private static void StandIn(HeadlessHost host, PurchaseArea zone) => Teleport(host, zone.Transform.Position);

    [Fact]
    public void Killing_walkers_earns_coins_a_zone_buys_a_turret_that_kills_on_its_own_and_buying_on_reaches_the_last_stage()
    {
        var host = IngameLevel.Load();
        var world = host.World;
        var coins = new List<int>();
        var texts = new List<string>();
        using var received = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(m => coins.Add(m.Value));
        host.Step(2);

        // Face north on the road and fire at the walkers coming down it, then walk up the road over their coins.
        Teleport(host, RoadEast);
        host.Input.Press(Key.Space);
        // At most 1200 passes, ending early at the third coin. Each 240-pass cycle stands and
        // fires for 120, walks north for 80 and is then put back at the start: W goes down at 120,
        // 360 and so on, and up at 200, 440 and so on.
        for (int i = 0; i < 60 * 20 && coins.Count < 3; i++)
        {
            host.Step();
            if (i % 240 == 120)
            {
                host.Input.Press(Key.W);
            }
            else if (i % 240 == 200)
            {
                host.Input.Release(Key.W);
                Teleport(host, RoadEast);
            }

            // An indicator lives only a short while, so its text is sampled on every pass. Repeats
            // in the list do no harm, as it is only searched for "+1".
            CollectTexts(world, texts);
        }

        host.Input.Release(Key.Space);
        // The loop may end in the middle of a walk, with W still down. Left pressed, it would
        // carry the player out of the zones visited next.
        host.Input.Release(Key.W);
        Assert.True(coins.Count >= 3, $"{coins.Count} coins obtained");
        Assert.All(coins, v => Assert.Equal(1, v));
        Assert.Contains("+1", texts);

        // Stand in the start shop's purchase zone until its first turret stands.
        var shop = Shop(world, "ShopStart");
        var purchase = LevelFields.Get<PurchaseArea>(shop, "_purchaseArea");
        var upgrade = LevelFields.Get<PurchaseArea>(shop, "_upgradeArea");
        StandIn(host, purchase);
        host.Advance(3.5);
        Assert.True(Behaviour.IsAlive(shop.CurrentTurret), "no turret after 3.5 s in the purchase zone");
        Assert.Equal("TurretLight", shop.CurrentTurret.SceneObject.Name);

        // Left alone, the turret picks off walkers on the road.
        Teleport(host, Aside);
        // Kept to show by reference, after the 20 s, that the shop did not replace the turret
        // while nobody was paying.
        var turret = shop.CurrentTurret;
        int deaths = 0;
        // The block ends the counting before the upgrades begin, so only kills made while the
        // player stands aside are counted.
        using (var _ = ObserveDeaths(world, () => deaths++))
        {
            host.Advance(20.0);
        }

        Assert.True(deaths > 0, "the turret killed no walker in 20 s");
        Assert.Same(turret, shop.CurrentTurret);

        // Paying on raises the second and third stages; the upgrade zone then closes.
        StandIn(host, upgrade);
        host.Advance(11.0);
        Assert.Equal("TurretTwin", shop.CurrentTurret!.SceneObject.Name);
        host.Advance(23.0);
        Assert.Equal("TurretHeavy", shop.CurrentTurret!.SceneObject.Name);
        Assert.True(upgrade.IsHidden);
        Assert.Equal("0", EconomyScene.PriceText(upgrade).Value);
    }

    [Fact]
    public void Three_minutes_of_walkers_turrets_and_coins_leave_no_timer_tween_or_watch_behind()
    {
        var host = IngameLevel.Load();
        var world = host.World;
        host.Step();
        foreach (var name in new[] { "ShopStart", "ShopGate", "ShopNorth" })
        {
            // Setting the stage on the model skips the paying, so all three shops have turrets at
            // work from the start.
            TestScene.ModelOf(Shop(world, name)).SetUpgradeIndex(2);
        }

        Teleport(host, Aside);
        host.Advance(60.0);
        // The first minute lets spawning and fighting reach a steady level, so the later count is
        // compared with a busy world and not an empty one.
        var early = Census(world);
        host.Advance(120.0);
        var late = Census(world);

        // Uncollected coins stay where they fell; everything else settles.
        Assert.InRange(late.Objects, 0, early.Objects + 40);
        // The margins allow for what happens to be in progress at the moment of the count. A leak
        // of one timer per shot or per enemy would go far beyond them in 120 s.
        Assert.InRange(late.Timers, 0, early.Timers + 2);
        Assert.InRange(late.Tweens, 0, early.Tweens + 10);
        Assert.InRange(late.Watches, 0, early.Watches + 10);
        // Guards the checks above against passing idly: if nothing had been killed, few timers,
        // tweens or watches would have been made at all.
        Assert.True(late.Coins > early.Coins, "turrets killed nothing in the last two minutes");
    }

    /// <summary>
    /// Coins are counted apart because they pile up by design. A coin's children and grandchildren
    /// go into neither number: a coin with one child and one grandchild adds 1 to the coins and 0
    /// to the objects. Anything nested deeper would count as an object.
    /// </summary>
    private static (int Objects, int Coins, int Timers, int Tweens, int Watches) Census(World world)
    {
        int objects = 0;
        int coins = 0;
        foreach (var o in world.Objects)
        {
            if (o.GetBehaviour<Coin>() is not null || o.Transform.Parent?.SceneObject.GetBehaviour<Coin>() is not null
                || o.Transform.Parent?.Parent?.SceneObject.GetBehaviour<Coin>() is not null)
            {
                coins += o.GetBehaviour<Coin>() is null ? 0 : 1;
                continue;
            }

            objects++;
        }

        var detectors = new List<EnemyDetector>();
        world.FindAll(detectors);
        int watches = 0;
        foreach (var d in detectors)
        {
            watches += d.DetectionDatas.Count;
        }

        return (objects, coins, world.Clock.PendingTimerCount, world.Tweens().RunningCount, watches);
    }

    private static void CollectTexts(World world, List<string> texts)
    {
        var indicators = new List<CoinIndicator>();
        world.FindAll(indicators);
        foreach (var indicator in indicators)
        {
            texts.Add(indicator.SceneObject.GetBehaviourInChildren<Text>()!.Value);
        }
    }

    /// <summary>Counts walkers dying from now on, checking every enemy each frame.</summary>
    private static IDisposable ObserveDeaths(World world, Action died)
    {
        // An enemy has to be seen alive before its death counts. Removing it from the set then
        // makes the count happen once, although the body is found dead again in later frames. One
        // that was dead at the first look, or that vanishes without dying, is not counted.
        var alive = new HashSet<EnemyVM>();
        var enemies = new List<EnemyVM>();
        return world.FindFirst<InGameSceneVM>()!.SceneObject.EveryFrame.Subscribe(_ =>
        {
            enemies.Clear();
            world.FindAll(enemies);
            foreach (var e in enemies)
            {
                bool dead = e.GetBehaviour<Attackable>()!.IsDied.Value;
                if (!dead)
                {
                    alive.Add(e);
                }
                else if (alive.Remove(e))
                {
                    died();
                }
            }
        });
    }
}
