/*
 * Runs the real level headless for seconds or minutes and checks what its enemies do there:
 * walkers spawn, follow the road, die or leave at its end, and guards chase. Census steps the host
 * one frame at a time and looks at the world after each, subscribing to a walker's events when it
 * first sees it. The tests then compare the census with positions, model states and counts of
 * objects, tweens and timers. The helpers at the end tell walkers from guards by their parent and
 * leave coins out of the object count.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Physics;
using Vexo.Engine.Splines;
using Vexo.Engine.Tweening;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>Enemies on the real level: content/levels/Ingame.scene.json.</summary>
public sealed class EnemyLevelTests
{
    /// <summary>Watches every enemy of a level from the frame it appears: how many came, left at the road's end and died.</summary>
    private sealed class Census
    {
        /// <summary>
        /// Walkers already counted in their present life. An entry goes when the object is
        /// destroyed, so a reused object is counted and subscribed to again.
        /// </summary>
        private readonly HashSet<EnemyVM> _seen = [];
        /// <summary>
        /// Refilled on each look, to save a new list per frame.
        /// </summary>
        private readonly List<EnemyVM> _scratch = [];

        public int Spawned { get; private set; }

        public int ReachedTheEnd { get; private set; }

        public int Died { get; private set; }

        /// <summary>
        /// Adds up the loose coins present in each frame, so one coin lying for 60 frames adds 60.
        /// Only zero or more than zero has a meaning.
        /// </summary>
        public int LootSeen { get; private set; }

        public void Step(HeadlessHost host, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Looking after each single frame catches a walker as it appears; stepping many
                // frames at once could miss one that came and went.
                host.Step();
                Look(host.World);
            }
        }

        private void Look(World world)
        {
            _scratch.Clear();
            world.FindAll(_scratch);
            foreach (var enemy in _scratch)
            {
                // The order matters: Add runs only for walkers, and it returns false for one
                // already counted, which keeps the subscriptions below to one set per life.
                if (!IsWalker(enemy) || !_seen.Add(enemy))
                {
                    continue;
                }

                Spawned++;
                // A removed walker's object may come back as a new walker: each life is counted.
                enemy.SceneObject.Destroyed.Subscribe((seen: _seen, enemy), static (_, s) => s.seen.Remove(s.enemy));
                var health = enemy.GetBehaviour<Attackable>()!;
                health.OnDiedEvent.Subscribe(this, static (_, c) => c.Died++);
                // Death also ends in destruction, so the health is asked which it was: a walker
                // destroyed without having died has left at the end of the road.
                enemy.OnDestroyedEvent.Subscribe((health, census: this), static (_, s) =>
                {
                    if (!s.health.IsDied.Value)
                    {
                        s.census.ReachedTheEnd++;
                    }
                });
            }

            foreach (var obj in world.Objects)
            {
                // A coin without a parent is lying loose in the scene; coins that are part of
                // something else do not count as loot.
                if (obj.Name == "Coin" && obj.IsLive && obj.Transform.Parent is null)
                {
                    LootSeen++;
                }
            }
        }
    }

    [Fact]
    public void Over_20_s_walkers_spawn_walk_the_road_and_leave_at_its_end()
    {
        var host = IngameLevel.Load();
        var census = new Census();
        var road = host.World.FindFirst<RoadSpline>()!;
        // The defended end is at distance 0 of the spline, so walkers move towards smaller
        // distances.
        var defendedEnd = road.PositionAtDistance(0f, out _);
        float closest = float.MaxValue;

        for (int frame = 0; frame < 20 * 60; frame++)
        {
            census.Step(host);
            // Guards are in this list as well. They cannot satisfy the bound of 0.5, because
            // another test here holds them more than 3 units from the road.
            var enemies = new List<EnemyVM>();
            host.World.FindAll(enemies);
            foreach (var enemy in enemies)
            {
                closest = MathF.Min(closest, Vector3.Distance(enemy.Transform.Position, defendedEnd));
            }
        }

        // 12 to 14 in 20 s means a walker about every one and a half seconds.
        Assert.InRange(census.Spawned, 12, 14);
        Assert.True(census.ReachedTheEnd >= 1, "no walker reached the end of the road in 20 s");
        // No key is pressed in this test, so no walker should be killed.
        Assert.Equal(0, census.Died);
        Assert.True(closest < 0.5f, $"the nearest any walker came to the defended end was {closest}");
    }

    [Fact]
    public void Holding_fire_towards_the_road_kills_walkers_and_their_loot_appears()
    {
        var host = IngameLevel.Load();
        var census = new Census();
        census.Step(host, 2);

        // The player starts facing the road, which crosses about five units ahead.
        host.Input.Press(Key.Space);
        // The key stays down for the full 20 seconds, as nothing releases it.
        census.Step(host, 20 * 60);

        Assert.True(census.Died >= 3, $"{census.Died} of {census.Spawned} walkers died");
        Assert.True(census.LootSeen > 0, "no loot appeared");
    }

    [Fact]
    public void Walking_up_to_a_guard_makes_it_chase_the_player()
    {
        var host = IngameLevel.Load();
        host.Step(2);
        var guards = new List<EnemyVM>();
        host.World.FindAll(guards);
        var guard = guards.Find(static g => g.SceneObject.Name == "GuardEast")!;
        var model = EnemyStage.ModelOf(guard);
        var player = host.World.FindFirst<PlayerCharacterVM>()!;
        // Checked first, so that the chase below is known to start during the walk.
        Assert.Equal(AIBehavior.WaitingForChaseTarget, model.Behavior.Value);

        // Towards the guard, south-east of the start, relative to the camera as the player sees it.
        host.Input.Press(Key.D);
        host.Input.Press(Key.S);
        bool chased = false;
        // Allows up to five seconds but stops at the first frame of chasing, before a later change
        // of state could hide it.
        for (int frame = 0; frame < 5 * 60 && !chased; frame++)
        {
            host.Step();
            chased = model.Behavior.Value == AIBehavior.Chase;
        }

        Assert.True(chased, $"the guard at {guard.Transform.Position} never chased the player at {player.Transform.Position}");
        Assert.Same(player.Transform, model.ChaseTarget);
    }

    [Fact]
    public void No_guard_can_see_a_player_on_a_purchase_zone_or_a_walker_on_the_road()
    {
        var host = IngameLevel.Load();
        host.Step(2);
        var guards = new List<EnemyVM>();
        host.World.FindAll(guards);
        // What remains after the walkers are taken out is the guards, and the level must have
        // exactly two.
        guards.RemoveAll(IsWalker);
        var zones = new List<PurchaseArea>();
        host.World.FindAll(zones);
        var road = host.World.FindFirst<RoadSpline>()!;
        Assert.Equal(2, guards.Count);
        Assert.NotEmpty(zones);

        foreach (var guard in guards)
        {
            var volume = EnemyStage.Field<PlayerDetector>(guard, "_chaseCollision").SceneObject.GetBehaviour<SphereCollider>()!;
            var at = Flat(guard.Transform.Position);

            // The player's capsule (0.4) anywhere on a zone's 2 x 2 tile stays outside the chase volume.
            foreach (var zone in zones)
            {
                // The corner of a 2 x 2 tile is the square root of 2, about 1.41, from its centre.
                // A zone 10 units from the guard thus leaves 10 - 1.41 - 0.4 = 8.19, which must
                // exceed the volume's radius.
                float gap = Vector3.Distance(at, Flat(zone.Transform.Position)) - MathF.Sqrt(2f) - 0.4f;
                Assert.True(gap > volume.Radius, $"{guard.SceneObject.Name} would chase a player on the zone at {zone.Transform.Position}");
            }

            // Measured on the ground plane to the road's nearest point, so a difference in height
            // cannot make the guard seem farther away.
            float toRoad = Vector3.Distance(at, Flat(road.ClosestPosition(guard.Transform.Position, out _)));
            Assert.True(toRoad > 3f, $"{guard.SceneObject.Name} stands {toRoad} from the road");
        }
    }

    [Fact]
    public void Over_2_minutes_of_fighting_the_live_objects_tweens_and_timers_stay_bounded()
    {
        var host = IngameLevel.Load();
        var census = new Census();
        // Peaks over each window, not last values, since the counts rise and fall with the firing
        // pattern.
        var firstHalf = (Objects: 0, Tweens: 0, Timers: 0);
        var secondHalf = (Objects: 0, Tweens: 0, Timers: 0);

        // Fire for five seconds, rest for five: some walkers die, the others get through to the end. The pattern
        // repeats every ten seconds, so the peaks of 30-60 s and 90-120 s differ only by what piles up.
        for (int second = 0; second < 120; second++)
        {
            if (second % 10 == 0)
            {
                host.Input.Press(Key.Space);
            }
            else if (second % 10 == 5)
            {
                host.Input.Release(Key.Space);
            }

            census.Step(host, 60);
            // Sampled once a second, after its 60 frames, so both windows are sampled at the same
            // points of the ten-second pattern.
            var now = (ObjectsButCoins(host.World), host.World.Tweens().RunningCount, host.World.Clock.PendingTimerCount);
            // The first 30 seconds are left out, while the level is still filling with its first
            // walkers.
            if (second is >= 30 and < 60)
            {
                firstHalf = (Math.Max(firstHalf.Objects, now.Item1), Math.Max(firstHalf.Tweens, now.Item2), Math.Max(firstHalf.Timers, now.Item3));
            }
            else if (second >= 90)
            {
                secondHalf = (Math.Max(secondHalf.Objects, now.Item1), Math.Max(secondHalf.Tweens, now.Item2), Math.Max(secondHalf.Timers, now.Item3));
            }
        }

        Assert.True(census.Spawned >= 75, $"{census.Spawned} walkers in 2 minutes");
        Assert.True(census.Died > 0 && census.ReachedTheEnd > 0, $"{census.Died} died, {census.ReachedTheEnd} reached the end");
        // Each spawned walker must have died, left or still be there. The run ends with five
        // seconds without the key held, which gives killed walkers time to be removed; a body
        // still present would be counted twice.
        Assert.Equal(census.Spawned, census.Died + census.ReachedTheEnd + CountWalkers(host.World));
        // One walker is about twenty objects. Coins nobody picked up stay where they fell, so they are not counted.
        Assert.True(secondHalf.Objects <= firstHalf.Objects + 20, $"peak objects {firstHalf.Objects}, then {secondHalf.Objects}");
        // A small allowance covers chance differences between the windows, while a leak of one
        // tween per walker would exceed it, with dozens of walkers between the two.
        Assert.True(secondHalf.Tweens <= firstHalf.Tweens + 5, $"peak tweens {firstHalf.Tweens}, then {secondHalf.Tweens}");
        Assert.True(secondHalf.Timers <= firstHalf.Timers + 2, $"peak timers {firstHalf.Timers}, then {secondHalf.Timers}");
    }

    /// <summary>
    /// Drops the height, so that distances are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static int CountWalkers(World world)
    {
        var enemies = new List<EnemyVM>();
        world.FindAll(enemies);
        return enemies.FindAll(IsWalker).Count;
    }

    /// <summary>Spawned walkers hang under the spawn point; guards stand in the level's own hierarchy.</summary>
    private static bool IsWalker(EnemyVM enemy) => enemy.Transform.Parent?.SceneObject.Name == "SpawnPoint";

    /// <summary>Live objects, leaving out coins and their parts.</summary>
    private static int ObjectsButCoins(World world)
    {
        int count = 0;
        foreach (var obj in world.Objects)
        {
            // Looks at the root of the hierarchy, not at the object itself, so the parts below a
            // coin are left out together with it.
            if (obj.Transform.Root.SceneObject.GetBehaviour<Vexo.Game.InGame.Economy.Coin>() is null)
            {
                count++;
            }
        }

        return count;
    }
}
