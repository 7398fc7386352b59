/*
 * Plays the shipped level in a headless host: tests load it through IngameLevel, feed input, step
 * frames and look up the live objects in the world. Besides movement, firing and reloading, two
 * tests demand zero bytes allocated per frame, and one checks that level references are filled in.
 * Lookups go through FindFirst after loading, and must be repeated after a reload because the old
 * player has been removed.
 */
using R3;
using System.Numerics;
using System.Reflection;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

/// <summary>Whole-level scenarios on content/levels/Ingame.scene.json.</summary>
public sealed class IngameLevelTests
{
    private static PlayerCharacterVM Player(World world) => world.FindFirst<PlayerCharacterVM>()!;

    private static WeaponVM Weapon(World world) => world.FindFirst<WeaponVM>()!;

    [Fact]
    public void Holding_forward_moves_the_player_away_from_the_camera()
    {
        var host = IngameLevel.Load();
        // A few frames run first so that the positions of player and camera are taken from a
        // running level.
        host.Step(5);
        var player = Player(host.World).Transform;
        var camera = host.World.FindFirst<Camera>()!.Transform;
        var start = player.Position;
        // The camera looks down at the player, so height is dropped before normalizing; otherwise
        // the direction would point partly into the ground.
        var away = Vector3.Normalize(Flat(player.Position - camera.Position));

        host.Input.Press(Key.W);
        host.Advance(0.6);

        var moved = Flat(player.Position - start);
        Assert.True(Vector3.Dot(moved, away) > 1.5f, $"moved {moved}, away from the camera is {away}");
        // A dot product above 0.99 allows about 8 degrees between the movement and the camera's
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), away) > 0.99f);
        Assert.Equal("Walk", host.World.FindFirst<AnimationController>()!.CurrentState);
    }

    [Fact]
    public void Holding_fire_for_0_18_s_fires_four_shots()
    {
        var host = IngameLevel.Load();
        host.Step(2);
        int shots = 0;
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(Weapon(host.World).OnFire, __ => shots++);

        host.Input.Press(Key.Space);
        host.Advance(0.18);
        host.Input.Release(Key.Space);
        // Twenty more frames after the release would expose a shot that still came late.
        host.Step(20);

        Assert.Equal(4, shots);
    }

    [Fact]
    public void R_reloads_the_level_with_a_new_player_model()
    {
        var host = IngameLevel.Load();
        host.Step(2);
        var oldPlayer = Player(host.World);
        var oldModel = TestScene.ModelOf(oldPlayer);
        host.Input.Press(MouseButton.Right);
        host.Step(2);
        Assert.Equal(Look.Aim, oldModel.LookType.Value);

        host.Input.Tap(Key.R);
        // The tap is handled in this frame; the two that follow let the new level build its models
        // before they are read.
        host.Step();
        host.Step(2);

        var newPlayer = Player(host.World);
        Assert.NotSame(oldPlayer, newPlayer);
        Assert.True(oldPlayer.SceneObject.IsRemoved);
        var newModel = TestScene.ModelOf(newPlayer);
        Assert.NotSame(oldModel, newModel);
        // The right button has not been released, so None also shows that a button held across the
        // reload does not start aiming in the new model.
        Assert.Equal(Look.None, newModel.LookType.Value);
        Assert.Equal("Ingame", host.World.Scenes.ActiveName);
    }

    [Fact]
    public void Walking_turning_the_camera_and_aiming_among_walking_enemies_allocate_nothing_per_frame()
    {
        var host = IngameLevel.Load();

        // A few walkers on the road; spawning builds objects, so the spawner goes before the count.
        host.Advance(5.0);
        Assert.NotNull(host.World.FindFirst<EnemyVM>());
        host.World.FindFirst<EnemySpawner>()!.SceneObject.Destroy();
        host.Input.Press(Key.D);
        host.Input.Press(Key.Q);
        host.Input.Press(MouseButton.Right);
        host.Input.SetAxis(GamepadAxis.RightX, 0.7f);
        // Warm-up with the same input as the measured frames, so that one-time costs such as
        // compiling methods and growing buffers fall before the count.
        host.Step(120);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it. It is read again before any assertion, as those may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Firing_shot_after_shot_allocates_nothing_once_the_shots_are_reused()
    {
        var host = IngameLevel.Load();
        // Spawning enemies builds objects, which would spoil the zero.
        host.World.FindFirst<EnemySpawner>()!.SceneObject.Destroy();
        int shots = 0;
        Weapon(host.World).OnFire.Subscribe(_ => shots++);
        host.Input.Press(Key.Space);
        host.Input.Press(Key.D);
        // Long enough for finished shots to be used again; a shorter warm-up could leave new ones
        // to be created during the count.
        host.Step(240);

        int before = shots;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Without this check a weapon that had stopped firing would pass the allocation test with
        // nothing measured.
        Assert.True(shots - before > 20, $"{shots - before} shots");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Every_reference_of_the_scene_player_and_weapon_is_set()
    {
        var host = IngameLevel.Load();
        host.Step();

        foreach (var behaviour in new Behaviour[] { host.World.FindFirst<InGameSceneVM>()!, Player(host.World), Weapon(host.World) })
        {
            // GetFields does not return private fields declared by a base class, so only those of
            // the concrete type are checked.
            foreach (var field in behaviour.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            {
                if (field.GetCustomAttribute<LevelFieldAttribute>() is not null && !field.FieldType.IsValueType)
                {
                    Assert.True(field.GetValue(behaviour) is not null, $"{behaviour.GetType().Name}.{field.Name} is not set in the level");
                }
            }
        }
    }

    /// <summary>
    /// Drops the height, leaving the movement on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
