/*
 * Checks when trigger pairs begin and end, who hears of it and in which order, by stepping
 * headless scenes and reading logs kept by behaviours on the objects. `Build` sets up a mover
 * crossing a volume for each `PairKind`, and the expected frames follow from its speed and the
 * sizes. The other tests build their own scene, let an overlap settle, change one thing (position,
 * activity, scale, trigger flag or body kind) and step again. Changes are made between steps, so
 * their effect shows in the steps that follow. `TriggerPairCount` shows whether a pair is still
 * held when no event is expected.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Logging;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class TriggerPairTests
{
    /// <summary>
    /// The first part of a name is the trigger and the second what it meets. The trigger is the
    /// resting volume except in `DynamicTriggerVsKinematicBody`, where the moving sphere is the
    /// trigger and the volume is a solid box.
    /// </summary>
    public enum PairKind
    {
        StaticTriggerVsKinematicBody,
        KinematicTriggerVsDynamicBody,
        StaticTriggerVsDynamicBody,
        DynamicTriggerVsKinematicBody,
        StaticTriggerVsKinematicTrigger,
    }

    // The mover starts at x = -10 and goes +6 units/s (0.1 per frame); in frame f the step starts with a
    // dynamic mover at x = -10 + 0.1 (f - 1). Sphere radius 0.55 + box half-size 1 => overlap while
    // |x| < 1.55: frames 86 to 116. A kinematic mover is moved there by the step after its transform, one
    // frame later; a swept (CCD) body counts what it meets within the step, one frame earlier.
    [Theory]
    [InlineData(PairKind.StaticTriggerVsKinematicBody, 87, 118)]
    [InlineData(PairKind.KinematicTriggerVsDynamicBody, 86, 117)]
    [InlineData(PairKind.StaticTriggerVsDynamicBody, 86, 117)]
    [InlineData(PairKind.DynamicTriggerVsKinematicBody, 85, 117)]
    [InlineData(PairKind.StaticTriggerVsKinematicTrigger, 87, 118)]
    public void Each_pair_kind_reports_one_enter_and_one_exit_to_both_sides(PairKind kind, int enterFrame, int exitFrame)
    {
        var scene = new PhysicsScene();
        var (mover, volume) = Build(scene, kind);

        // At 0.1 units a frame, 200 frames take the mover from -10 to about 10. The last exit is
        // due in frame 118, so some 80 frames remain in which a repeated enter or exit would show
        // up in the logs.
        scene.Host.Step(200);

        // The event names the other collider's own object. For `KinematicTriggerVsDynamicBody`
        // that is `VolumeChild` and not its parent with the body, so the name is read from the
        // log's object.
        Assert.Equal([("enter", volume.SceneObject.Name, enterFrame), ("exit", volume.SceneObject.Name, exitFrame)], mover.Events);
        Assert.Equal([("enter", "Mover", enterFrame), ("exit", "Mover", exitFrame)], volume.Events);
    }

    [Fact]
    public void A_dynamic_body_standing_in_a_static_zone_for_minutes_gets_one_enter_and_no_exit()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Object("Zone", new Vector3(0, 0.5f, 0));
        // Boxes take full sizes: the zone reaches from -0.5 to 1.5 in height and 1.5 to each side.
        // The player's centre at (0.5, 1.2, 0) lies inside from the start.
        PhysicsScene.Box(zone, new Vector3(3, 1, 3), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var player = scene.Object("Player", new Vector3(0.5f, 1.2f, 0));
        PhysicsScene.Capsule(player, 0.4f, 2f);
        var body = PhysicsScene.Body(player, gravity: true);
        // Keeps the capsule upright. If it could topple and roll, it might leave the zone and the
        // single enter would prove nothing.
        body.Locks = MotionLocks.Rotation;

        scene.Host.Advance(180);

        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(0, zoneLog.Exits);
        Assert.Equal(1, scene.Physics.TriggerPairCount);
    }

    // Small zones join in the order C, A, Old, B; inside the wide mover they lie along x in the order A, B, C,
    // which is the order the grid meets them in.
    [Fact]
    public void A_step_delivers_its_exits_first_then_its_enters_in_the_order_the_colliders_joined()
    {
        var scene = new PhysicsScene();
        var log = new List<string>();
        var mover = scene.Object("Mover", new Vector3(-20, 0, 0));
        // Radius 3 covers only Old at x = -20 at first. After the jump to x = 20 it covers 18, 20
        // and 22 together, as each is at most 2 from its centre.
        PhysicsScene.Sphere(mover, 3f);
        PhysicsScene.Body(mover, kinematic: true);
        foreach (var (name, at) in new[] { ("C", new Vector3(22, 0, 0)), ("A", new Vector3(18, 0, 0)), ("Old", new Vector3(-20, 0, 0)), ("B", new Vector3(20, 0, 0)) })
        {
            var zone = scene.Object(name, at);
            PhysicsScene.Box(zone, Vector3.One, trigger: true);
            // The zones write to one shared list, which makes the order of deliveries across
            // objects visible.
            zone.AddBehaviour<OrderLog>().Log = log;
        }

        scene.Host.Step(3);
        // One jump ends the overlap with Old and starts three others in the same step, so the list
        // shows how that step orders them.
        mover.Transform.Position = new Vector3(20, 0, 0);
        scene.Host.Step(3);

        // C leads because it joined first, although A is met first along x. Deliveries made in the
        // order of meeting would give A, B, C.
        Assert.Equal(["Old enter", "Old exit", "C enter", "A enter", "B enter"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_world_sends_no_exit(bool destroy)
    {
        var scene = new PhysicsScene();
        var zone = scene.Object("Zone", Vector3.Zero);
        PhysicsScene.Box(zone, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var enemy = scene.Object("Enemy", Vector3.Zero);
        PhysicsScene.Sphere(enemy, 0.5f);
        PhysicsScene.Body(enemy, kinematic: true);
        scene.Host.Step(3);
        // Makes sure a pair exists before the enemy goes; without it, the missing exit below would
        // be true of a zone that heard nothing at all.
        Assert.Equal(1, zoneLog.Enters);

        if (destroy)
        {
            enemy.Destroy();
        }
        else
        {
            enemy.SetActive(false);
        }

        scene.Host.Step(10);

        // The pair is dropped silently, so a behaviour that tracks who is inside cannot rely on an
        // exit for objects that are destroyed or deactivated.
        Assert.Equal(0, zoneLog.Exits);
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void Activating_again_inside_a_volume_reports_a_fresh_enter()
    {
        var scene = new PhysicsScene();
        var zone = scene.Object("Zone", Vector3.Zero);
        PhysicsScene.Box(zone, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var detector = scene.Object("Detector", Vector3.Zero);
        PhysicsScene.Sphere(detector, 0.5f, trigger: true);
        PhysicsScene.Body(detector, kinematic: true);
        var detectorLog = detector.AddBehaviour<TriggerLog>();
        scene.Host.Step(2);

        // Off and on again within one frame: the old overlap is gone, the new one is new.
        detector.SetActive(false);
        // Both calls fall between two steps, so no step sees the detector inactive. The fresh
        // enter shows that the old pair is not carried over to the reactivated collider.
        detector.SetActive(true);
        scene.Host.Step(2);
        detector.SetActive(false);
        scene.Host.Step(2);
        detector.SetActive(true);
        scene.Host.Step(2);

        // One enter at the start, one after the switch within a frame, and one after two steps
        // spent inactive: 3. The detector counts the same, and none of the departures gives an
        // exit.
        Assert.Equal(3, zoneLog.Enters);
        Assert.Equal(0, zoneLog.Exits);
        Assert.Equal(3, detectorLog.Enters);
    }

    // A zone scaled to nothing at run time (a hidden purchase zone, a spawn scale-in, a shrinking death) is out
    // of the world without a word, and reports a fresh enter when it grows back.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(1e-6f, false)]
    public void A_trigger_scaled_to_nothing_reports_and_logs_nothing_and_comes_back_with_a_fresh_enter(float vanished, bool onParent)
    {
        var scene = new PhysicsScene();
        var holder = scene.Object("Holder", Vector3.Zero);
        var zone = scene.Object("Zone", Vector3.Zero, holder.Transform);
        PhysicsScene.Box(zone, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var enemy = scene.Object("Enemy", Vector3.Zero);
        PhysicsScene.Sphere(enemy, 0.5f);
        PhysicsScene.Body(enemy, kinematic: true);
        // Scaling the holder shrinks the zone only through its parent's transform, so the zone's
        // own local scale stays at 1 in that case.
        var scaled = onParent ? holder.Transform : zone.Transform;
        scene.Host.Step(3);
        Assert.Equal(1, zoneLog.Enters);

        scaled.LocalScale = new Vector3(vanished);
        scene.Host.Step(5);

        // Still the one enter from before. Shrinking to nothing counts as leaving the world and
        // not as moving out of the overlap, so no exit is sent. The scale of 1e-6 is not zero but
        // is held to the same result.
        Assert.Equal((1, 0), (zoneLog.Enters, zoneLog.Exits));
        Assert.Equal(0, scene.Physics.TriggerPairCount);
        Assert.DoesNotContain(scene.Host.Log.Entries, static e => e.Level >= LogLevel.Warning);

        // Half scale makes the box 2 units wide, still around the enemy at the origin, so growing
        // back must make a new pair and bring the enters to 2.
        scaled.LocalScale = new Vector3(0.5f);
        scene.Host.Step(2);

        Assert.Equal((2, 0), (zoneLog.Enters, zoneLog.Exits));
        Assert.Equal(1, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_shrinking_body_stops_blocking_at_zero_and_blocks_again_when_grown()
    {
        var scene = new PhysicsScene();
        var wall = scene.Object("Wall", Vector3.Zero);
        PhysicsScene.Box(wall, new Vector3(1, 4, 4));
        PhysicsScene.Body(wall, kinematic: true);
        var probe = new Vector3(-10, 0, 0);

        scene.Host.Step(1);
        Assert.True(scene.Physics.Raycast(probe, Vector3.UnitX, 20f, out _));

        wall.Transform.LocalScale = Vector3.Zero;
        scene.Host.Step(1);
        // The ray is the same as before, so a hit here could come only from a collider left behind
        // at its earlier size.
        Assert.False(scene.Physics.Raycast(probe, Vector3.UnitX, 20f, out _));

        wall.Transform.LocalScale = Vector3.One;
        scene.Host.Step(1);
        Assert.True(scene.Physics.Raycast(probe, Vector3.UnitX, 20f, out var hit));
        // The wall is 1 thick and centred on the origin, so a ray from -10 meets its face at -0.5.
        // This checks that the full size is back and not merely that something is hit.
        Assert.Equal(-0.5f, hit.Point.X, 3);
        Assert.DoesNotContain(scene.Host.Log.Entries, static e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Two_solid_colliders_report_no_trigger_and_a_child_trigger_reports_to_its_own_object()
    {
        var scene = new PhysicsScene();
        var enemy = scene.Object("Enemy", Vector3.Zero);
        PhysicsScene.Body(enemy, kinematic: true);
        PhysicsScene.Capsule(enemy, 0.4f, 2f);
        var enemyLog = enemy.AddBehaviour<TriggerLog>();
        // The chase sphere has no body of its own and belongs to the parent's, as the last
        // assertion confirms. It also surrounds the parent's capsule, yet only the player is
        // expected in its log, so colliders of one body do not report each other.
        var chase = scene.Object("Chase", Vector3.Zero, enemy.Transform);
        PhysicsScene.Sphere(chase, 3f, trigger: true);
        var chaseLog = chase.AddBehaviour<TriggerLog>();
        var player = scene.Object("Player", new Vector3(2, 0, 0));
        PhysicsScene.Capsule(player, 0.4f, 2f);
        PhysicsScene.Body(player);

        scene.Host.Step(5);

        // The enemy holds the body that the chase sphere is attached to, but events go to the
        // object with the trigger collider and not to the body's object.
        Assert.Empty(enemyLog.Events);
        Assert.Equal([("enter", "Player", 1)], chaseLog.Events);
        Assert.Equal(chase.GetBehaviour<SphereCollider>()!.AttachedRigidBody, enemy.GetBehaviour<RigidBody>());
    }

    [Fact]
    public void Solids_of_two_kinematic_bodies_report_an_enter_once_one_becomes_a_trigger()
    {
        var scene = new PhysicsScene();
        var a = scene.Object("A", Vector3.Zero);
        PhysicsScene.Body(a, kinematic: true);
        // The two capsules have radius 0.5 and stand 0.5 apart, so they overlap all along. While
        // both are solid, that overlap gives no event.
        var volume = PhysicsScene.Capsule(a, 0.5f, 2f);
        var log = a.AddBehaviour<TriggerLog>();
        var b = scene.Object("B", new Vector3(0.5f, 0, 0));
        PhysicsScene.Body(b, kinematic: true);
        PhysicsScene.Capsule(b, 0.5f, 2f);

        scene.Host.Step(5);
        // Five frames have passed, so the flag takes effect in frame 6. An enter there shows that
        // an overlap already under way is looked at again when the flag changes, without either
        // object moving.
        volume.IsTrigger = true;
        scene.Host.Step(5);

        Assert.Equal([("enter", "B", 6)], log.Events);
    }

    [Fact]
    public void A_kinematic_box_turned_dynamic_on_a_kinematic_platform_rests_on_it()
    {
        var scene = new PhysicsScene();
        var platform = scene.Object("Platform", new Vector3(0, -0.5f, 0));
        PhysicsScene.Body(platform, kinematic: true);
        PhysicsScene.Box(platform, new Vector3(10, 1, 10));
        // The crate's underside and the platform's top both lie at y = 0, so the crate already
        // touches the platform while both are kinematic.
        var crate = scene.Object("Crate", new Vector3(0, 0.5f, 0));
        var body = PhysicsScene.Body(crate, kinematic: true, gravity: true);
        PhysicsScene.Box(crate, Vector3.One);

        scene.Host.Step(5);
        // From here gravity pulls on the crate. A pair of kinematic bodies needs no contact
        // response, and it has to gain one now or the crate falls through.
        body.IsKinematic = false;
        scene.Host.Step(120);

        // Resting height is 0.5. The margin of 0.1 allows for settling, while a crate that fell
        // through would be far below after 120 frames.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Colliders_without_a_body_never_report_each_other_even_when_moved()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.Object("Zone", new Vector3(0, 0.5f, 0));
        PhysicsScene.Box(zone, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var range = scene.Object("Range", new Vector3(-5, 0.5f, 0));
        PhysicsScene.Sphere(range, 1.5f, trigger: true);
        // At 3 units/s, 0.05 a frame, 200 frames take the sphere from x = -5 to about 5, straight
        // through the zone. The empty log is therefore not due to the two missing each other.
        range.AddBehaviour<Walker>().Velocity = new Vector3(3, 0, 0);

        scene.Host.Step(200);

        Assert.Empty(zoneLog.Events);
    }

    [Fact]
    public void An_exception_in_a_trigger_hook_is_reported_and_the_other_side_still_hears_of_the_pair()
    {
        // Without rethrowing, the host logs a hook's exception and goes on with the step, so what
        // happens after the throw can be observed.
        var scene = new PhysicsScene(rethrow: false);
        var zone = scene.Object("Zone", Vector3.Zero);
        PhysicsScene.Box(zone, new Vector3(4, 4, 4), trigger: true);
        zone.AddBehaviour<Thrower>();
        var zoneLog = zone.AddBehaviour<TriggerLog>();
        var enemy = scene.Object("Enemy", Vector3.Zero);
        PhysicsScene.Sphere(enemy, 0.5f);
        PhysicsScene.Body(enemy, kinematic: true);
        var enemyLog = enemy.AddBehaviour<TriggerLog>();

        scene.Host.Step();

        Assert.Equal(1, zoneLog.Enters);
        // The zone's `Thrower` fails during delivery of this same pair, and both the log beside it
        // and the enemy's log must still get their enter.
        Assert.Equal(1, enemyLog.Enters);
        Assert.Contains(scene.Host.Log.Entries, e => e.Exception is InvalidOperationException { Message: "boom" });

        var strict = new PhysicsScene();
        var z2 = strict.Object("Zone", Vector3.Zero);
        PhysicsScene.Box(z2, new Vector3(4, 4, 4), trigger: true);
        z2.AddBehaviour<Thrower>();
        var e2 = strict.Object("Enemy", Vector3.Zero);
        PhysicsScene.Sphere(e2, 0.5f);
        PhysicsScene.Body(e2, kinematic: true);
        // The same setup in a scene with the default setting: the exception surfaces from `Step`,
        // wrapped in a `FrameErrorException`.
        Assert.Throws<FrameErrorException>(() => strict.Host.Step());
    }

    private static (TriggerLog Mover, TriggerLog Volume) Build(PhysicsScene scene, PairKind kind)
    {
        var start = new Vector3(-10, 0, 0);
        var velocity = new Vector3(6, 0, 0);
        var size = new Vector3(2, 2, 2);
        var volume = scene.Object("Volume", Vector3.Zero);
        var mover = scene.Object("Mover", start);
        // The object that holds the volume's collider. It differs from `volume` only where the
        // collider sits on a child, and it must receive the log, since events go to the collider's
        // object.
        SceneObject volumeCollider = volume;
        switch (kind)
        {
            case PairKind.StaticTriggerVsKinematicBody:
                PhysicsScene.Box(volume, size, trigger: true);
                PhysicsScene.Sphere(mover, 0.55f);
                PhysicsScene.Body(mover, kinematic: true);
                mover.AddBehaviour<Walker>().Velocity = velocity;
                break;
            case PairKind.KinematicTriggerVsDynamicBody:
                PhysicsScene.Body(volume, kinematic: true);
                volumeCollider = scene.Object("VolumeChild", Vector3.Zero, volume.Transform);
                PhysicsScene.Box(volumeCollider, size, trigger: true);
                PhysicsScene.Sphere(mover, 0.55f);
                PhysicsScene.Body(mover).Velocity = velocity;
                break;
            case PairKind.StaticTriggerVsDynamicBody:
                PhysicsScene.Box(volume, size, trigger: true);
                PhysicsScene.Sphere(mover, 0.55f);
                PhysicsScene.Body(mover).Velocity = velocity;
                break;
            case PairKind.DynamicTriggerVsKinematicBody:
                PhysicsScene.Box(volume, size);
                PhysicsScene.Body(volume, kinematic: true);
                PhysicsScene.Sphere(mover, 0.55f, trigger: true);
                var shot = PhysicsScene.Body(mover);
                // A swept body counts what it meets within the step, which is why this kind enters
                // in frame 85 and not 86.
                shot.ContinuousCollision = true;
                // An impulse divided by the mass gives the change in speed, so the expected frames
                // rely on a body of mass 1 reaching the same 6 units/s as the other movers.
                shot.AddImpulse(velocity);
                break;
            case PairKind.StaticTriggerVsKinematicTrigger:
                PhysicsScene.Box(volume, size, trigger: true);
                PhysicsScene.Sphere(mover, 0.55f, trigger: true);
                PhysicsScene.Body(mover, kinematic: true);
                mover.AddBehaviour<Walker>().Velocity = velocity;
                break;
        }

        return (mover.AddBehaviour<TriggerLog>(), volumeCollider.AddBehaviour<TriggerLog>());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class OrderLog : Behaviour
    {
        /// <summary>
        /// Has to be set before the first step that delivers to this behaviour, as the hooks use it
        /// without a null check.
        /// </summary>
        public List<string> Log { get; set; } = null!;

        protected internal override void OnTriggerEnter(Collider other) => Log.Add(SceneObject.Name + " enter");

        protected internal override void OnTriggerExit(Collider other) => Log.Add(SceneObject.Name + " exit");
    }
}
