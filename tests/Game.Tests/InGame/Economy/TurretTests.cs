/*
 * Checks how a turret picks its target, turns its weapon, fires and keeps its list of enemies in
 * range. The tests place enemies in a TurretScene, step the host so that detection and aiming can
 * run, and then read the turret's model and transforms. Order and frame counts matter: an enemy is
 * noticed only after frames have passed, and the order of arrival decides between equal distances.
 * The last test runs the same loop with moving enemies and measures its memory use.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class TurretTests
{
    [Fact]
    public void The_nearest_enemy_is_the_target_and_the_next_nearest_takes_over_the_frame_after_it_dies()
    {
        var scene = new TurretScene();
        // Both stand inside the detector's radius of 8, at distances 6 and 4. The farther one is
        // created first, so creation order alone cannot explain the choice.
        var far = scene.Enemy(new Vector3(0f, 0f, 6f), "Far");
        var near = scene.Enemy(new Vector3(-4f, 0f, 0f), "Near");
        scene.Host.Step(3);

        Assert.Same(near, scene.Model.Target.Value);
        Assert.Equal(TurretState.Firing, scene.Model.State.Value);
        Assert.True(scene.Model.Weapon.IsFiring.Value);

        TurretScene.Kill(near);
        // A single frame is allowed for the switch to the remaining enemy.
        scene.Host.Step();

        Assert.Same(far, scene.Model.Target.Value);
    }

    [Fact]
    public void Of_two_enemies_at_one_distance_the_later_arrival_is_the_target()
    {
        var scene = new TurretScene();
        var first = scene.Enemy(new Vector3(5f, 0f, 0f), "First");
        // These frames let the first enemy be detected before the second exists, which fixes the
        // order of arrival that the tie depends on.
        scene.Host.Step(2);
        var second = scene.Enemy(new Vector3(-5f, 0f, 0f), "Second");
        scene.Host.Step(2);

        Assert.Equal([first, second], scene.Model.InRangeEnemies);
        Assert.Same(second, scene.Model.Target.Value);
    }

    [Fact]
    public void Without_an_enemy_in_range_the_turret_is_ready_its_weapon_off_and_its_aim_kept()
    {
        var scene = new TurretScene();
        var enemy = scene.Enemy(new Vector3(5f, 0f, 0f));
        scene.Host.Advance(1.0);
        var aim = scene.WeaponRoot.Rotation;

        // 40 units is far outside the radius of 8. The enemy is alive when it leaves, so this is
        // the path of leaving the range and not that of dying.
        enemy.Transform.Position = new Vector3(40f, 0f, 0f);
        scene.Host.Step(2);

        Assert.Equal(TurretState.ReadyToFire, scene.Model.State.Value);
        Assert.Null(scene.Model.Target.Value);
        Assert.False(scene.Model.Weapon.IsFiring.Value);
        // Half a second without a target would show any drift or a return to a rest pose.
        scene.Host.Advance(0.5);
        Assert.Equal(aim, scene.WeaponRoot.Rotation);
    }

    [Fact]
    public void The_weapon_root_covers_a_twelfth_of_the_remaining_turn_each_frame_at_speed_5_and_the_muzzle_faces_the_ground_point()
    {
        var scene = new TurretScene(lookInterpSpeed: 5f);
        scene.Host.Step(2);
        scene.Enemy(new Vector3(5f, 0f, 0f));
        scene.Host.Step(2);
        // The weapon root is one unit up and the enemy's foot is at (5, 0, 0), so the way to it is
        // (5, -1, 0), brought to length 1.
        var goal = Rotations.LookRotation(new Vector3(5f, -1f, 0f) / new Vector3(5f, -1f, 0f).Length());

        float before = Rotations.Angle(scene.WeaponRoot.Rotation, goal);
        scene.Host.Step();
        float after = Rotations.Angle(scene.WeaponRoot.Rotation, goal);

        // One frame at 60 a second turns 5 / 60 = 1/12 of the angle left, so after / before is
        // 11/12, about 0.917, compared to two decimals.
        Assert.Equal(1f - (5f / 60f), after / before, 2);
        // The muzzle is checked apart from the root. The root has turned for three frames at most
        // and is still well short of its goal, yet the muzzle must already point at the enemy's
        // foot to within about one degree.
        var muzzle = LevelFields.Get<Transform>(scene.Turret, "_projectileSpawnPoint");
        var toGround = Vector3.Normalize(new Vector3(5f, 0f, 0f) - muzzle.Position);
        Assert.True(Vector3.Dot(muzzle.Forward, toGround) > 0.9999f, $"muzzle forward {muzzle.Forward}, ground point at {toGround}");
    }

    [Fact]
    public void The_turrets_weapon_is_of_the_players_side_and_each_shot_kicks_the_barrel_back_to_its_size()
    {
        var scene = new TurretScene();
        scene.Host.Step();
        var barrel = LevelFields.Get<Transform>(scene.Turret, "_fireAnimationRoot");

        Assert.Equal(TeamType.Player, scene.Model.Weapon.Team);
        Assert.Same(scene.Turret.SceneObject, scene.Model.Weapon.Owner);
        Assert.Equal(0.25f, scene.Model.Weapon.FireRate);

        // Called directly because no enemy is there to be shot at. The barrel should jump towards
        // the 1.2 set in BuildTurret and later end at exactly one.
        scene.Turret.PlayFireEffect(null!);
        scene.Host.Step();
        Assert.True(barrel.LocalScale.X > 1.1f, $"kicked to {barrel.LocalScale}");
        scene.Host.Advance(0.6);
        Assert.Equal(Vector3.One, barrel.LocalScale);
    }

    [Fact]
    public void A_turret_that_appears_over_a_dying_body_does_not_aim_at_it()
    {
        var scene = new TurretScene(withTurret: false);
        var body = scene.Enemy(new Vector3(3f, 0f, 0f));
        scene.Host.Step();
        // The enemy dies before the turret exists, and no frame runs in between, so its body is
        // still there when the turret first looks.
        TurretScene.Kill(body);
        var turret = TurretScene.BuildTurret(scene.World, Vector3.Zero, 8f, 5f);
        scene.Host.Step(3);

        var model = TestScene.ModelOf(turret);
        Assert.Equal(TurretState.ReadyToFire, model.State.Value);
        Assert.Empty(model.InRangeEnemies);
    }

    [Fact]
    public void Choosing_and_tracking_targets_allocates_nothing_per_frame()
    {
        var scene = new TurretScene();
        var enemies = new List<Vexo.Game.InGame.Enemies.EnemyVM>();
        for (int i = 0; i < 8; i++)
        {
            enemies.Add(scene.Enemy(new Vector3(-4f + i, 0f, 3f), "Enemy" + i));
        }

        // Sixty frames of warm-up let code be compiled and lists grow to their working size, so
        // that one-time allocations fall outside the measurement.
        for (int i = 0; i < 60; i++)
        {
            Walk(enemies, i);
            scene.Host.Step();
        }

        // The counter covers this thread alone, and the bound is exactly zero. Walk runs inside
        // the measured stretch, so it must not allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Walk(enemies, i);
            scene.Host.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the turret had a target during the run, as an idle one would prove little.
        Assert.Equal(TurretState.Firing, scene.Model.State.Value);
    }

    // Enemies pace to and fro inside the range, so the nearest one keeps changing.
    private static void Walk(List<Vexo.Game.InGame.Enemies.EnemyVM> enemies, int frame)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].Transform.Position;
            // Z swings between 1 and 5, with a different phase for each enemy. The farthest point
            // is (-4, 0, 5), about 6.4 from the turret and so inside the radius of 8.
            enemies[i].Transform.Position = p with { Z = 3f + (2f * MathF.Sin((frame * 0.05f) + i)) };
        }
    }
}
