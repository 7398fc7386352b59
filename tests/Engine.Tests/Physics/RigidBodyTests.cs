/*
 * Checks how a RigidBody moves and what it owns: impulses, drag, rotation locks, the switch
 * between dynamic and kinematic, and which body a collider belongs to. Each test builds its own
 * PhysicsScene, sets the body up through the scene's helpers, then runs the host by frames with
 * Step or by seconds with Advance and compares the result with a value worked out by hand. Walker
 * and the nested Pusher supply motion from frame code, so these tests also cover the hand-over
 * between behaviours and the physics step.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Each row is impulse / mass = expected, as in 4 / 2 = 2. The quotients are exact in floating
    /// point, so the velocity can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 4f)]
    [InlineData(2f, 4f, 2f)]
    [InlineData(0.5f, 1f, 2f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, float impulse, float expected)
    {
        var scene = new PhysicsScene();
        var obj = scene.Object("Shot", Vector3.Zero);
        PhysicsScene.Sphere(obj, 0.1f);
        var body = PhysicsScene.Body(obj, mass: mass);

        body.AddImpulse(new Vector3(impulse, 0, 0));
        // Read before any step: an impulse must show in Velocity at once.
        Assert.Equal(new Vector3(expected, 0, 0), body.Velocity);

        // A velocity change ignores the mass.
        body.AddVelocityChange(new Vector3(0, 0, 1));
        Assert.Equal(new Vector3(expected, 0, 1), body.Velocity);
        Assert.Equal(new Vector3(expected, 0, 1).Length(), body.Speed, 5);

        scene.Host.Step();
        // One frame lasts 1/60 s, so a speed of 4 moves the body by about 0.067.
        Assert.Equal(expected / 60f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Drag_per_second_slows_a_free_body_by_e_to_the_minus_drag_each_second()
    {
        var scene = new PhysicsScene();
        var obj = scene.Object("Puck", Vector3.Zero);
        PhysicsScene.Sphere(obj, 0.5f);
        var body = PhysicsScene.Body(obj);
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);

        scene.Host.Advance(1);
        // Starting from 10, the speed should be about 3.68 after one second and 1.35 after two, to
        // one decimal.
        Assert.Equal(10f * MathF.Exp(-1f), body.Speed, 1);

        scene.Host.Advance(1);
        Assert.Equal(10f * MathF.Exp(-2f), body.Speed, 1);
    }

    [Fact]
    public void A_body_pushed_by_velocity_changes_reaches_the_drag_limit_and_stops_at_a_wall()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var wall = scene.Object("Wall", new Vector3(10.5f, 1, 0));
        PhysicsScene.Box(wall, new Vector3(1, 2, 4));
        var player = scene.Object("Player", new Vector3(0, 1f, 0));
        PhysicsScene.Capsule(player, 0.4f, 2f);
        var body = PhysicsScene.Body(player, gravity: true);
        body.Locks = MotionLocks.Rotation;
        body.Drag = 4f;
        // The terminal speed worked out below has no friction term, so the floor must not slow the
        // player.
        body.Friction = 0f;
        var pusher = player.AddBehaviour<Pusher>();
        pusher.Body = body;
        pusher.Acceleration = new Vector3(20, 0, 0);

        // Terminal speed: push a dt per frame against the per-step damping d: v = a dt (1 - d) / d, about a / drag.
        scene.Host.Advance(1.5);
        // Each step gives v = (v + a dt)(1 - d), whose fixed point is the formula above. Here d is
        // about 0.0645 and the terminal speed about 4.84, slightly under a / drag = 5. After 1.5 s
        // the player is near x = 6, still clear of the wall.
        float d = 1f - MathF.Exp(-4f / 60f);
        float terminal = 20f / 60f * (1f - d) / d;
        Assert.InRange(body.Velocity.X, terminal * 0.95f, terminal * 1.05f);

        // Still pushing, it rests against the wall's face (x = 10) and goes no further.
        scene.Host.Advance(5);
        float x = player.Transform.Position.X;
        // The capsule's radius is 0.4, so its centre should rest at 9.6. The range allows a little
        // more sinking short of the wall than pressing into it.
        Assert.InRange(x, 10f - 0.4f - 0.05f, 10f - 0.4f + 0.02f);
        scene.Host.Advance(1);
        Assert.Equal(x, player.Transform.Position.X, 2);
    }

    /// <summary>
    /// The unlocked row is the control: it shows that the bar really can tip the capsule, without
    /// which the locked row would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_with_locked_rotation_never_tips(bool locked)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var player = scene.Object("Player", new Vector3(0, 1f, 0));
        PhysicsScene.Capsule(player, 0.4f, 2f);
        var body = PhysicsScene.Body(player, gravity: true);
        body.Locks = locked ? MotionLocks.Rotation : MotionLocks.None;
        body.Friction = 1f;

        // A kinematic bar sweeps through at head height.
        var bar = scene.Object("Bar", new Vector3(-3, 1.8f, 0));
        PhysicsScene.Box(bar, new Vector3(0.4f, 0.2f, 2f));
        PhysicsScene.Body(bar, kinematic: true);
        // At 4 units a second the bar starts at x = -3, meets the capsule near x = -0.6 after
        // about 0.6 s and has passed x = 0 well before the 180 frames end.
        bar.AddBehaviour<Walker>().Velocity = new Vector3(4, 0, 0);

        float maxAngle = 0f;
        for (int i = 0; i < 180; i++)
        {
            scene.Host.Step();
            // The largest angle of the whole run is kept, since a look at the last frame alone
            // would miss a body that tipped and came back.
            maxAngle = MathF.Max(maxAngle, Rotations.Angle(Quaternion.Identity, player.Transform.Rotation));
        }

        if (locked)
        {
            Assert.InRange(maxAngle, 0f, 0.01f);
            // Guards against a lock that holds the body still altogether: rotation is locked, but
            // movement is not.
            Assert.True(player.Transform.Position.X > 0.5f, "the bar still pushed the locked body along");
        }
        else
        {
            Assert.True(maxAngle > 10f, $"an unlocked body should tip, turned {maxAngle} degrees");
        }
    }

    [Fact]
    public void A_shot_that_sticks_becomes_kinematic_follows_its_new_parent_and_can_fly_again()
    {
        var scene = new PhysicsScene();
        var enemy = scene.Object("Enemy", new Vector3(5, 0, 0));
        PhysicsScene.Capsule(enemy, 0.4f, 2f);
        PhysicsScene.Body(enemy, kinematic: true);
        var stickPoint = scene.Object("StickPoint", new Vector3(5, 1, 0), enemy.Transform);

        var shot = scene.Object("Shot", Vector3.Zero);
        PhysicsScene.Sphere(shot, 0.1f, trigger: true);
        var shotBody = PhysicsScene.Body(shot, gravity: true);
        // At a mass of 1 the impulse gives 60 units a second, or 1 unit a step, which is more than
        // the capsule's width of 0.8. A test of end positions alone could step over the enemy.
        shotBody.ContinuousCollision = true;
        var log = shot.AddBehaviour<TriggerLog>();
        log.OnEnter = other =>
        {
            // The shot is placed before it is parented, and SetParent keeps the world position, so
            // it ends exactly on the stick point at (5, 1, 0).
            shot.Transform.Position = stickPoint.Transform.Position;
            shot.Transform.SetParent(stickPoint.Transform);
            shotBody.IsKinematic = true;
            shotBody.Velocity = Vector3.Zero;
            shotBody.AngularVelocity = Vector3.Zero;
        };
        shotBody.AddImpulse(new Vector3(60, 0, 0));

        scene.Host.Step(10);
        Assert.Equal(1, log.Enters);
        Assert.Same(stickPoint.Transform, shot.Transform.Parent);
        Assert.Equal(new Vector3(5, 1, 0), shot.Transform.Position);

        // The enemy walks on; the stuck shot goes with it and does not fall.
        enemy.AddBehaviour<Walker>().Velocity = new Vector3(0, 0, 3);
        scene.Host.Advance(1);
        var expected = stickPoint.Transform.Position;
        Assert.Equal(expected, shot.Transform.Position);
        // The shot still overlaps the enemy that carries it, so the pair lives on: no second enter
        // and no exit.
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);

        // Off again: it is dynamic and falls from where it is.
        shot.Transform.SetParent(null);
        // Unparenting comes first, so the shot falls on its own, no longer carried by the enemy.
        shotBody.IsKinematic = false;
        float y = shot.Transform.Position.Y;
        scene.Host.Advance(0.5);
        Assert.True(shot.Transform.Position.Y < y - 0.5f, "a dynamic shot falls under gravity");
    }

    [Fact]
    public void A_collider_on_a_child_belongs_to_the_body_and_holds_it_up()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.Object("Crate", new Vector3(0, 3, 0));
        // The body is added before any collider exists and picks up the child's later. The
        // rotation lock keeps the foot straight below the crate, which the expected heights rely
        // on.
        PhysicsScene.Body(crate, gravity: true).Locks = MotionLocks.Rotation;
        var foot = scene.Object("Foot", new Vector3(0, 2, 0), crate.Transform);
        foot.Transform.LocalScale = new Vector3(2, 2, 2);
        var sphere = PhysicsScene.Sphere(foot, 0.25f);

        scene.Host.Advance(3);

        // The scaled sphere (radius 0.5) rests on the floor, one unit below the crate's origin.
        Assert.Equal(0.5f, foot.Transform.Position.Y, 1);
        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);
        Assert.Same(crate.GetBehaviour<RigidBody>(), sphere.AttachedRigidBody);
    }

    [Fact]
    public void A_collider_moved_under_another_body_belongs_to_that_body_from_the_next_step()
    {
        var scene = new PhysicsScene();
        var first = scene.Object("First", Vector3.Zero);
        var firstBody = PhysicsScene.Body(first, kinematic: true);
        var second = scene.Object("Second", new Vector3(5, 0, 0));
        var secondBody = PhysicsScene.Body(second, kinematic: true);
        var part = scene.Object("Part", Vector3.Zero, first.Transform);
        var sphere = PhysicsScene.Sphere(part, 0.5f);
        scene.Host.Step(2);
        Assert.Same(firstBody, sphere.AttachedRigidBody);

        // Moved with its parent before it, so that only the hierarchy above it changes.
        var holder = scene.Object("Holder", Vector3.Zero, first.Transform);
        // First a move within the same body: the part gets a new parent, but the nearest body
        // above it is still the first.
        part.Transform.SetParent(holder.Transform);
        scene.Host.Step();
        Assert.Same(firstBody, sphere.AttachedRigidBody);

        // Only the holder is moved, so the part's own parent stays the same. The owner must be
        // found again when any ancestor changes, not just the direct parent.
        holder.Transform.SetParent(second.Transform);
        scene.Host.Step();
        Assert.Same(secondBody, sphere.AttachedRigidBody);
    }

    /// <summary>
    /// Adds Acceleration times the frame's time to the body each frame, so 20 units per second
    /// squared becomes a push of 1/3 per frame at 60 frames a second.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, as OnFrame uses it without a null check.
        /// </summary>
        public RigidBody Body { get; set; } = null!;

        public Vector3 Acceleration { get; set; }

        protected internal override void OnFrame() => Body.AddVelocityChange(Acceleration * World.Clock.DeltaTime);
    }
}
