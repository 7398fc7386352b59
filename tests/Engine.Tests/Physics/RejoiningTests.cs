/*
 * Checks that bodies and colliders can leave the physics world and come back without allocating
 * and without carrying over old state. Objects leave by SetActive(false) or Destroy and return by
 * SetActive(true) or a new spawn, with a host step after each change so that physics handles
 * leaving and joining separately. Two tests measure the thread's allocations after a warm-up. The
 * others give a removed body motion or change a collider's size, then check that what joins next
 * has only its own settings.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Physics;
using Vexo.Engine.Tests.Levels;

namespace Vexo.Engine.Tests.Physics;

/// <summary>Bodies and colliders that leave the physics world and join it again, as reused copies do.</summary>
public sealed class RejoiningTests
{
    [Fact]
    public void Leaving_and_joining_again_allocates_nothing_once_warm()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var walkers = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var walker = scene.Object("Walker" + i, new Vector3(i * 3f, 1, 0));
            PhysicsScene.Body(walker, kinematic: true);
            PhysicsScene.Capsule(walker, 0.4f, 1.6f);
            var sense = scene.Object("Sense", walker.Transform.Position, walker.Transform);
            PhysicsScene.Sphere(sense, 1f, trigger: true);
            walkers.Add(walker);
        }

        var zone = scene.Object("Zone", new Vector3(0, 1, 0));
        PhysicsScene.Box(zone, new Vector3(4, 2, 4), trigger: true);

        // One round out and back. The step in the middle matters: without it the walkers would be
        // off and on again before physics ran a frame, and no leaving would be tested.
        void Cycle()
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                walkers[i].SetActive(false);
            }

            scene.Host.Step(1);
            for (int i = 0; i < walkers.Count; i++)
            {
                walkers[i].SetActive(true);
            }

            scene.Host.Step(1);
        }

        // Five rounds let storage grow to its working size before the counter is read.
        for (int i = 0; i < 5; i++)
        {
            Cycle();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Cycle();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten walkers have a RigidBody; the ground, the zone and the Sense children do not and are
        // not counted. The cycle ends with the walkers active, so the ten must be back.
        Assert.Equal(10, scene.Physics.BodyCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Reused_copies_with_bodies_take_their_physics_back_without_allocating_in_the_frame()
    {
        const string walker = """
            {
              "template": "Walker",
              "root": {
                "name": "Walker",
                "behaviours": [
                  { "type": "RigidBody", "fields": { "_isKinematic": true, "_useGravity": false } },
                  { "type": "CapsuleCollider", "fields": { "_radius": 0.4, "_height": 1.6, "_center": [0, 0.8, 0] } },
                ],
                "children": [
                  { "name": "Sense", "behaviours": [ { "type": "SphereCollider", "fields": { "_isTrigger": true, "_radius": 2 } } ] },
                ],
              },
            }
            """;
        using var files = new LevelFiles();
        var template = LevelLoader.LoadTemplateFile(files.Write("Walker.template.json", walker), LevelFiles.Types);
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = true });
        var zone = host.World.CreateObject("Zone");
        // The zone sits at the origin, among the first copies, so their Sense triggers and
        // capsules have something to pair with.
        zone.AddBehaviour<BoxCollider>().IsTrigger = true;
        var copies = new SceneObject[20];
        long inFrames = 0;
        for (int round = 0; round < 30; round++)
        {
            for (int i = 0; i < copies.Length; i++)
            {
                copies[i] = template.Spawn(host.World, new Vector3(i * 0.5f, 0, 0), Quaternion.Identity);
            }

            // Read after the spawns, so what Spawn itself allocates is left out, while the frames
            // that join the copies, their destruction and the frame that removes them are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(2);
            for (int i = 0; i < copies.Length; i++)
            {
                copies[i].Destroy();
            }

            host.Step(1);
            // The first ten rounds are warm-up, so the sum covers rounds 10 to 29.
            if (round >= 10)
            {
                inFrames += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // Each round ends with a step after the copies are destroyed, so no body may remain.
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().BodyCount);
        Assert.Equal(0, inFrames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_taking_the_place_of_a_removed_one_starts_at_rest(bool kinematic)
    {
        var scene = new PhysicsScene();
        var shot = scene.Object("Shot", new Vector3(0, 5, 0));
        var shotBody = PhysicsScene.Body(shot);
        PhysicsScene.Sphere(shot, 0.2f);
        // These settings all differ from a fresh body's, so any that survived the removal would
        // show up in the rock.
        shotBody.ContinuousCollision = true;
        shotBody.Velocity = new Vector3(40, 0, 0);
        shotBody.AngularVelocity = new Vector3(0, 9, 0);
        scene.Host.Step(3);
        shot.Destroy();
        // Lets physics drop the shot's body before the rock is made, so that the rock can take its
        // place.
        scene.Host.Step(1);

        var rock = scene.Object("Rock", new Vector3(-20, 5, 0));
        // Gravity is off by the helper's default and nothing is near, so the rock must stay
        // exactly where it was put in both the dynamic and the kinematic case.
        var rockBody = PhysicsScene.Body(rock, kinematic: kinematic);
        PhysicsScene.Sphere(rock, 0.5f);
        scene.Host.Step(30);

        Assert.Equal(new Vector3(-20, 5, 0), rock.Transform.Position);
        Assert.Equal(Vector3.Zero, rockBody.Velocity);
        Assert.Equal(Vector3.Zero, rockBody.AngularVelocity);
        Assert.False(rockBody.ContinuousCollision);
    }

    [Fact]
    public void A_wall_built_after_a_moving_body_left_holds_like_any_wall()
    {
        var scene = new PhysicsScene();
        var shot = scene.Object("Shot", new Vector3(50, 5, 0));
        var shotBody = PhysicsScene.Body(shot);
        PhysicsScene.Sphere(shot, 0.2f);
        // The shot moves along z, the direction in which the ball will later press on the wall,
        // and at x = 50 it stays clear of both.
        shotBody.Velocity = new Vector3(0, 0, 30);
        scene.Host.Step(2);
        shot.Destroy();
        scene.Host.Step(1);

        // The wall's static body may be the one the shot had: it must not carry the shot's motion.
        var wall = scene.Object("Wall", new Vector3(0, 1, 3));
        PhysicsScene.Box(wall, new Vector3(6, 2, 0.5f));
        var ball = scene.Object("Ball", new Vector3(0, 1, 0));
        var ballBody = PhysicsScene.Body(ball);
        PhysicsScene.Sphere(ball, 0.5f);
        ballBody.Velocity = new Vector3(0, 0, 5);
        scene.Host.Step(90);

        Assert.Equal(new Vector3(0, 1, 3), wall.Transform.Position);
        // The wall's near face is at z = 2.75 and the ball's radius is 0.5, so its centre should
        // stop by 2.25; 0.05 is allowed for contact overlap.
        Assert.InRange(ball.Transform.Position.Z, 0f, 3f - 0.25f - 0.5f + 0.05f);
        // At x = 2.5 the ray passes beside the ball but still meets the wall, which spans x = -3
        // to 3, so the collider is where its object is drawn.
        Assert.True(scene.Physics.Raycast(new Vector3(2.5f, 1, -5), Vector3.UnitZ, 20f, out var hit));
        Assert.Same(wall.GetBehaviour<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void A_rejoining_collider_is_paired_at_its_new_size_and_place()
    {
        var scene = new PhysicsScene();
        var zone = scene.Object("Zone", new Vector3(10, 0, 0));
        PhysicsScene.Box(zone, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddBehaviour<TriggerLog>();
        var probe = scene.Object("Probe", new Vector3(0, 0, 0));
        PhysicsScene.Body(probe, kinematic: true);
        var sphere = PhysicsScene.Sphere(probe, 0.5f);
        scene.Host.Step(3);
        // The probe reaches x = 0.5 and the zone begins at x = 9, so the first frames must pair
        // nothing.
        Assert.Equal(0, log.Enters);

        probe.SetActive(false);
        scene.Host.Step(1);
        // Changed while the probe is out of the world. From the origin a radius of 9 just reaches
        // the zone's face at x = 9, so the expected enter relies on touching counting as overlap.
        sphere.Radius = 9f;
        probe.SetActive(true);
        scene.Host.Step(3);

        // Three frames pass after the return, yet the lasting contact is reported once, and
        // rejoining must not produce an exit.
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
    }
}
