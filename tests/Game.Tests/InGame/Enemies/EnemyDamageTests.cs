/*
 * Follows an enemy from a hit, a heal or a touch of the player through its effects to death, drops
 * and removal. Most tests start with Walker, which puts an enemy half way along a road in an
 * EnemyStage; the others spawn one directly or use a guard. They act on the enemy's Attackable and
 * then check two kinds of result: those due at once, before another frame runs, and those due
 * after the host has advanced. BodyColor and CountNamed read the visible outcome from the world.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>Hits shake and flash an enemy; death turns it to its killer, sheds stuck shots, drops items and shrinks it away.</summary>
public sealed class EnemyDamageTests
{
    /// <summary>
    /// A plain object with a name of its own, so that CountNamed finds these drops and not the
    /// coins an enemy may drop by default.
    /// </summary>
    private static readonly CodeTemplate Drop = new("Drop", static (world, parent) => world.CreateObject("Drop", parent));

    /// <summary>
    /// Reads the first mesh renderer at or below the enemy. It needs a renderer with a material and
    /// throws when there is none.
    /// </summary>
    private static Color BodyColor(EnemyVM enemy) =>
        enemy.SceneObject.GetBehaviourInChildren<MeshRenderer>()!.SharedMaterial!.GetColor(Material.DefaultColorProperty);

    /// <summary>
    /// Only live objects count, so something already destroyed but still listed in the world is
    /// left out.
    /// </summary>
    private static int CountNamed(World world, string name)
    {
        int n = 0;
        foreach (var obj in world.Objects)
        {
            if (obj.Name == name && obj.IsLive)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The road runs 40 units along X and the enemy starts at 20, so it has room to walk during a
    /// test. Fields are overridden by name before the walk begins, and one frame has run on return.
    /// Its health is 30 unless a test changes it.
    /// </summary>
    private static (EnemyStage Stage, EnemyVM Enemy, Attackable Health) Walker(params (string Field, object? Value)[] fields)
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        var enemy = stage.SpawnEnemy(new Vector3(20f, 0f, 0f), fields);
        EnemyStage.StartWalking(enemy, road);
        stage.Host.Step();
        return (stage, enemy, enemy.GetBehaviour<Attackable>()!);
    }

    [Fact]
    public void A_hit_flashes_the_body_and_shakes_the_shake_root_which_comes_back_to_rest()
    {
        var (stage, enemy, health) = Walker();
        var shakeRoot = EnemyStage.Field<Transform>(enemy, "_shakeRoot");
        var rest = shakeRoot.LocalPosition;
        var normal = BodyColor(enemy);

        health.TakeDamage(5f, null, TeamType.Player);
        // Three frames are enough to be in the middle of both effects, before either has faded.
        stage.Host.Step(3);

        Assert.NotEqual(rest, shakeRoot.LocalPosition);
        var flash = BodyColor(enemy);
        // The flash is judged by the green channel, which must rise by more than 0.3.
        Assert.True(flash.G > normal.G + 0.3f, $"flash {flash} against {normal}");

        stage.Host.Advance(0.5);
        // The position must match exactly, since any remainder would add up over many hits.
        Assert.Equal(rest, shakeRoot.LocalPosition);
        Assert.Equal(normal.G, BodyColor(enemy).G, 3);
    }

    [Fact]
    public void Healing_also_flashes_and_shakes_but_initialising_does_not()
    {
        var (stage, enemy, health) = Walker();
        var shakeRoot = EnemyStage.Field<Transform>(enemy, "_shakeRoot");
        var rest = shakeRoot.LocalPosition;
        var normal = BodyColor(enemy);
        // These frames come after the enemy was set up and before any damage, so an effect started
        // by the first health value would show here.
        stage.Host.Step(3);
        Assert.Equal(rest, shakeRoot.LocalPosition);
        Assert.Equal(normal, BodyColor(enemy));

        health.TakeDamage(10f, null, TeamType.Player);
        // Waits for the effects of the damage to end, so that what is seen next can come only from
        // the healing.
        stage.Host.Advance(0.5);
        // Negative damage heals: 30 - 10 + 5 = 25.
        health.TakeDamage(-5f, null, TeamType.Player);
        stage.Host.Step(2);

        Assert.Equal(25f, health.Health.Value);
        Assert.NotEqual(rest, shakeRoot.LocalPosition);
        Assert.True(BodyColor(enemy).G > normal.G + 0.3f);
    }

    [Fact]
    public void A_second_hit_during_a_shake_starts_its_own_from_rest_and_the_root_ends_at_rest()
    {
        // A shake of 0.1 s lasts six frames at 60 a second, so three frames in is half way.
        var (stage, enemy, health) = Walker(("_shakeDuration", 0.1f));
        var shakeRoot = EnemyStage.Field<Transform>(enemy, "_shakeRoot");
        var rest = shakeRoot.LocalPosition;

        health.TakeDamage(1f, null, TeamType.Player);
        stage.Host.Step(3);
        health.TakeDamage(1f, null, TeamType.Player);
        // No frame has run since the second hit, so the hit itself must put the root back to rest.
        // Otherwise the new shake would take the displaced position for its rest and end there.
        Assert.Equal(rest, shakeRoot.LocalPosition);
        stage.Host.Step(3);
        Assert.NotEqual(rest, shakeRoot.LocalPosition);

        // Nine frames after the second hit, its shake of six frames is over.
        stage.Host.Step(6);
        Assert.Equal(rest, shakeRoot.LocalPosition);
    }

    [Fact]
    public void A_killed_walker_stops_faces_its_killer_plays_Die_drops_and_is_gone_1_5_s_later()
    {
        var (stage, enemy, health) = Walker();
        var killer = stage.World.CreateObject("Killer");
        // The killer is 6 units away along Z but also 3 units up. The enemy must turn towards it
        // without tilting, so the forward axis is expected to be level.
        killer.Transform.Position = new Vector3(20f, 3f, 6f);
        var model = EnemyStage.ModelOf(enemy);
        var normal = BodyColor(enemy);

        health.TakeDamage(30f, killer, TeamType.Player);

        // No frame has run since the lethal hit: the state, the turn, the animation and the drops
        // all belong to the hit itself.
        Assert.Equal(AIBehavior.Died, model.Behavior.Value);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.UnitZ) > 0.999f, $"forward {enemy.Transform.Forward}");
        Assert.Equal("Die", enemy.GetBehaviour<AnimationController>()!.CurrentState);
        Assert.InRange(CountNamed(stage.World, "Coin"), 1, 2);
        var diedAt = enemy.Transform.Position;

        // Shortly before the one-second mark the body still lies at full size where it died, and
        // only its colour has changed.
        stage.Host.Advance(0.95);
        Assert.Equal(diedAt, enemy.Transform.Position);
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
        Assert.True(BodyColor(enemy).R < normal.R - 0.3f, "the body fades to the death colour");

        // 1.25 s after death it is part way through shrinking and still exists.
        stage.Host.Advance(0.3);
        Assert.True(enemy.Transform.LocalScale.X is > 0f and < 1f, $"scale {enemy.Transform.LocalScale}");
        Assert.False(enemy.SceneObject.IsDestroyed);

        // 1.55 s after death, just past the 1.5 s, it is gone from the world.
        stage.Host.Advance(0.3);
        Assert.True(enemy.SceneObject.IsRemoved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_without_a_live_causer_keeps_the_facing_and_still_drops_and_goes(bool causerDestroyed)
    {
        var (stage, enemy, health) = Walker();
        stage.Host.Step(5);
        // Taken after some walking, so it is the facing along the road that has to survive the
        // death.
        var facing = enemy.Transform.Rotation;
        SceneObject? causer = null;
        // A destroyed causer is still a non-null reference, so a null check alone would let the
        // enemy turn to its old place on the Z side.
        if (causerDestroyed)
        {
            causer = stage.World.CreateObject("Shooter");
            causer.Transform.Position = new Vector3(20f, 0f, 9f);
            causer.Destroy();
        }

        // Die kills without going through damage, so it has to bring about the full sequence by
        // itself.
        health.Die(causer);

        Assert.Equal(facing, enemy.Transform.Rotation);
        Assert.Equal(AIBehavior.Died, EnemyStage.ModelOf(enemy).Behavior.Value);
        Assert.True(CountNamed(stage.World, "Coin") >= 1);
        stage.Host.Advance(1.6);
        Assert.True(enemy.SceneObject.IsRemoved);
    }

    /// <summary>
    /// The minimum is included and the maximum is not: 1 and 3 give 1 or 2, and 0 and 1 give none.
    /// When both are equal, as with 2 and 2, that number itself is dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 2)]
    [InlineData(2, 2, 2, 2)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(3, 7, 3, 6)]
    public void Drops_come_in_counts_from_the_minimum_up_to_below_the_maximum(int min, int max, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // A new stage per seed varies the random numbers while keeping a failing case
            // repeatable.
            var stage = new EnemyStage(seed: seed);
            // The constructor takes the maximum before the minimum, the other way round from this
            // test's parameters.
            var enemy = stage.SpawnEnemy(Vector3.Zero, ("_dropItemDatas", new DropItemData[] { new(Drop, max, min) }));
            enemy.Init(new EnemyModel(null, AIBehavior.Idle));

            enemy.GetBehaviour<Attackable>()!.Die(null);

            int count = CountNamed(stage.World, "Drop");
            Assert.InRange(count, lowest, highest);
            // The set keeps distinct counts. For 3 and 7 it must end up with 3, 4, 5 and 6, which
            // is 6 - 3 + 1 = 4 entries.
            seen.Add(count);
        }

        // Forty deaths show every count of the range.
        Assert.Equal(highest - lowest + 1, seen.Count);
    }

    [Fact]
    public void Drops_appear_at_the_enemy_at_the_scene_root_upright_and_an_entry_without_a_template_is_skipped()
    {
        var stage = new EnemyStage(seed: 7);
        var position = new Vector3(3f, 0.5f, -2f);
        // The first entry has no template and must neither throw nor stop the second, whose equal
        // bounds make exactly four drops.
        var enemy = stage.SpawnEnemy(position, ("_dropItemDatas", new DropItemData[] { new(null, 3, 2), new(Drop, 4, 4) }));
        enemy.Init(new EnemyModel(null, AIBehavior.Idle));

        enemy.GetBehaviour<Attackable>()!.Die(null);

        var drops = new List<SceneObject>();
        foreach (var obj in stage.World.Objects)
        {
            if (obj.Name == "Drop")
            {
                drops.Add(obj);
            }
        }

        Assert.Equal(4, drops.Count);
        foreach (var drop in drops)
        {
            // Drops must not be children of the enemy, or they would shrink and vanish with its
            // body.
            Assert.Null(drop.Transform.Parent);
            Assert.Equal(position, drop.Transform.Position);
            Assert.True(Vector3.Dot(drop.Transform.Up, Vector3.UnitY) > 0.9999f);
        }
    }

    [Fact]
    public void Death_sheds_the_active_shots_stuck_under_the_stick_root_and_leaves_those_under_an_inactive_child()
    {
        var (stage, enemy, health) = Walker();
        var stickRoot = health.GetProjectileStickRoot()!;
        var stuck = stage.World.CreateObject("Stuck", stickRoot);
        stuck.AddBehaviour<WeaponProjectileVM>();
        // The second shot hangs under a child that is switched off, so a search that passes over
        // inactive objects does not reach it.
        var hidden = stage.World.CreateObject("Hidden", stickRoot);
        var stuckInHidden = stage.World.CreateObject("StuckInHidden", hidden.Transform);
        stuckInHidden.AddBehaviour<WeaponProjectileVM>();
        hidden.SetActive(false);

        health.Die(null);

        // Checked without a frame in between: the shot is marked as destroyed during the death
        // itself.
        Assert.True(stuck.IsDestroyed);
        Assert.False(stuckInHidden.IsDestroyed);
    }

    [Fact]
    public void A_guard_killed_while_chasing_ends_the_chase_first_then_faces_its_killer()
    {
        var stage = new EnemyStage();
        // Both contact damages are set to 0 so that touching the player could neither kill the
        // guard early nor hurt the player.
        var guard = stage.SpawnGuard(Vector3.Zero, ("_selfHitDamage", 0f), ("_hitDamage", 0f));
        var player = stage.AddPlayer(new Vector3(0f, 0f, 4f));
        stage.Host.Step(3);
        var model = EnemyStage.ModelOf(guard);
        Assert.Equal(AIBehavior.Chase, model.Behavior.Value);
        var chaseVolume = EnemyStage.Field<PlayerDetector>(guard, "_chaseCollision");
        var killer = stage.World.CreateObject("Killer");
        // The player stands along Z and the killer along X, so the facing checked below shows
        // which of the two the guard turned to.
        killer.Transform.Position = guard.Transform.Position + new Vector3(5f, 0f, 0f);

        guard.GetBehaviour<Attackable>()!.Die(killer);

        // The chase has been taken down along with its detection volume, and the guard no longer
        // walks. If the chase still ran, it could turn the guard back to the player.
        Assert.False(chaseVolume.SceneObject.IsActiveSelf);
        Assert.False(EnemyStage.IsWalking(guard));
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.999f, $"forward {guard.Transform.Forward}");
        Assert.NotNull(player);
    }

    [Fact]
    public void Touching_the_player_hurts_both_and_kills_the_enemy_which_then_drops_and_goes()
    {
        var (stage, enemy, health) = Walker();
        // Raised from 30 to 100, so reaching 0 shows that the touch takes even a much larger
        // health away in one go.
        health.Set("_maxHealth", 100f).Set("_health", 100f);
        var player = stage.AddPlayer(new Vector3(15f, 0f, 0f));
        var playerHealth = player.GetBehaviour<Attackable>()!;
        SceneObject? killer = null;
        // Records who is reported as the causer, which must be the player's object, as that is
        // also what the enemy turns to.
        health.OnDiedEvent.Subscribe(c => killer = c);
        var shakeRoot = EnemyStage.Field<Transform>(enemy, "_shakeRoot");
        var rest = shakeRoot.LocalPosition;

        // Puts the player 0.8 units away along Z, close enough for the two bodies to touch; until
        // now they were 5 units apart.
        player.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, 0.8f);
        stage.Host.Step(2);

        // The player loses 10 of 100.
        Assert.Equal(90f, playerHealth.Health.Value);
        Assert.Equal(0f, health.Health.Value);
        Assert.Same(player.SceneObject, killer);
        Assert.NotEqual(rest, shakeRoot.LocalPosition);
        Assert.Equal(AIBehavior.Died, EnemyStage.ModelOf(enemy).Behavior.Value);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.UnitZ) > 0.99f, $"forward {enemy.Transform.Forward}");
        Assert.InRange(CountNamed(stage.World, "Coin"), 1, 2);

        stage.Host.Advance(1.55);
        Assert.True(enemy.SceneObject.IsRemoved);
        // The player stayed beside the body the whole time and was hurt just once.
        Assert.Equal(90f, playerHealth.Health.Value);
    }

    [Fact]
    public void A_dead_enemy_and_a_player_without_health_deal_no_contact_damage()
    {
        // The longer delay keeps the dead body in place while the second player is moved onto it.
        var (stage, enemy, health) = Walker(("_deadbodyDestroyDelay", 5f));
        var player = stage.AddPlayer(new Vector3(15f, 0f, 0f));
        var bodiless = stage.AddPlayer(new Vector3(25f, 0f, 0f), withAttackable: false);
        var playerHealth = player.GetBehaviour<Attackable>()!;

        bodiless.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, 0.8f);
        stage.Host.Step(2);
        // Touching a player without an Attackable costs the enemy nothing either, since its own
        // damage comes only with a hit that lands.
        Assert.Equal(30f, health.Health.Value);

        health.Die(null);
        // This player comes from the other side, clear of the one already standing at +0.8.
        player.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -0.8f);
        stage.Host.Step(2);

        Assert.Equal(100f, playerHealth.Health.Value);
    }
}
