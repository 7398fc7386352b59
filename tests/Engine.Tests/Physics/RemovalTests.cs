/*
 * Checks that destroying objects, or loading another scene, takes their bodies, colliders and
 * trigger pairs out of the physics lists. Each test builds a PhysicsScene, steps its host so that
 * the objects are registered, removes some of them and steps again before it reads logs or counts.
 * TriggerLog behaviours record the enter and exit hooks, and their OnEnter callbacks let a test
 * destroy objects from inside a hook.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class RemovalTests
{
    [Fact]
    public void A_body_moved_into_a_removed_bodys_place_pairs_its_triggers_where_it_is_now()
    {
        var scene = new PhysicsScene();
        var zone = scene.Object("Zone", new Vector3(20, 0, 0));
        PhysicsScene.Box(zone, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var walkers = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var walker = scene.Object("Walker" + i, new Vector3(0, 0, i * 5f));
            PhysicsScene.Body(walker, kinematic: true);
            // The trigger sits on a child, so the zone's log names Volume2 rather than Walker2,
            // although the body is the walker's.
            var volume = scene.Object("Volume" + i, walker.Transform.Position, walker.Transform);
            PhysicsScene.Sphere(volume, 0.5f, trigger: true);
            walkers.Add(walker);
        }

        scene.Host.Step(2);

        // The last body takes the first one's place in the physics lists; then it walks into the zone.
        walkers[0].Destroy();
        scene.Host.Step();
        // From (0, 0, 10), 40 frames of 1/60 s at this velocity end near (20, 0, 0), the middle of
        // the zone: one enter and no exit yet.
        walkers[2].AddBehaviour<Walker>().Velocity = new Vector3(30, 0, -15);
        scene.Host.Step(40);

        Assert.Equal([("enter", "Volume2")], zoneLog.Events.ConvertAll(e => (e.Kind, e.Other)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Objects_destroyed_by_trigger_hooks_leave_no_stale_pairs(int stepsPerFrame)
    {
        var scene = new PhysicsScene();
        // A frame then spans one or three fixed physics steps, so removal is also tried where
        // several steps share a frame.
        scene.Host.FrameTime = stepsPerFrame * PhysicsSystem.FixedStep;
        var zone = scene.Object("Zone", Vector3.Zero);
        PhysicsScene.Box(zone, new Vector3(6, 6, 6), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var shots = new List<TriggerLog>();
        for (int i = 0; i < 10; i++)
        {
            var enemy = scene.Object("Enemy" + i, new Vector3(i * 0.5f - 2f, 0, 0));
            PhysicsScene.Sphere(enemy, 0.3f);
            PhysicsScene.Body(enemy, kinematic: true);
            var enemyLog = enemy.AddBehaviour<TriggerLog>();
            // Destroys the enemy from inside its own hook, whichever collider it met first.
            enemyLog.OnEnter = _ => enemy.Destroy();

            // A stuck shot under the enemy, which goes with it.
            var shot = scene.Object("Shot" + i, enemy.Transform.Position, enemy.Transform);
            PhysicsScene.Sphere(shot, 0.1f, trigger: true);
            PhysicsScene.Body(shot, kinematic: true);
            shots.Add(shot.AddBehaviour<TriggerLog>());
        }

        // The zone destroys itself on its tenth enter, while the others may still be queued.
        zoneLog.OnEnter = _ =>
        {
            if (zoneLog.Enters == 10)
            {
                zone.Destroy();
            }
        };

        scene.Host.Step(3);

        Assert.Equal(10, zoneLog.Enters);
        // Destroying either side of a pair must drop the pair without an exit hook.
        Assert.Equal(0, zoneLog.Exits);
        foreach (var s in shots)
        {
            Assert.Equal(0, s.Exits);
        }

        // This scene has no ground, so the counts must fall to exactly zero once zone, enemies and
        // shots are gone.
        Assert.Equal(0, scene.Physics.TriggerPairCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
        Assert.Equal(0, scene.Physics.BodyCount);

        // The world goes on: a new volume and body meet as usual.
        var zone2 = scene.Object("Zone2", Vector3.Zero);
        PhysicsScene.Box(zone2, new Vector3(2, 2, 2), trigger: true);
        var log2 = zone2.AddBehaviour<TriggerLog>();
        var newcomer = scene.Object("Newcomer", Vector3.Zero);
        PhysicsScene.Sphere(newcomer, 0.3f);
        PhysicsScene.Body(newcomer);
        scene.Host.Step(2);
        // Comparing the whole event list pins the frame as well, so a late, repeated or leftover
        // event fails.
        Assert.Equal([("enter", "Newcomer", scene.Host.FrameCount - 1)], log2.Events);
    }

    [Fact]
    public void A_scene_load_takes_every_body_out()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        for (int i = 0; i < 5; i++)
        {
            var obj = scene.Object("Box" + i, new Vector3(i, 2, 0));
            PhysicsScene.Box(obj, Vector3.One);
            PhysicsScene.Body(obj, gravity: true);
        }

        scene.Host.Step(5);
        // The ground has a collider but no body, so the count is that of the boxes alone.
        Assert.Equal(5, scene.Physics.BodyCount);

        scene.World.Scenes.Register("Empty", static _ => { });
        scene.World.Scenes.Load("Empty");
        scene.Host.Step(2);

        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
    }
}
