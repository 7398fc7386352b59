/*
 * Compares pairs of physics scenes that are built alike except for WithdrawsIdleSolids, so the
 * plain scene serves as the expected result for the withdrawing one. Builders set the flag before
 * adding objects, and a test then steps both scenes in lockstep and compares poses, velocities or
 * ray hits. Bodies are compared for exact equality, so the two scenes must get the same calls in
 * the same order. Further assertions make sure that solids really were withdrawn, rejoined or hit,
 * since equal results would prove little otherwise. One test needs no twin and checks a single
 * scene against a worked distance.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>
/// Kinematic solids far from every dynamic body leave Jitter2's tree; each claim here is checked against the same
/// scene with every solid kept in the tree.
/// </summary>
public sealed class KinematicWithdrawalTests
{
    /// <summary>
    /// Selects the scene that Build sets up. The last member also makes the test switch the body to
    /// dynamic partway through.
    /// </summary>
    public enum Meeting
    {
        WalkerIntoRestingCrate,
        FastShotAtDistantWall,
        CrateThrownAtOncomingWalker,
        FarBodyMadeDynamicFallsToTheGround,
    }

    [Theory]
    [InlineData(Meeting.WalkerIntoRestingCrate)]
    [InlineData(Meeting.FastShotAtDistantWall)]
    [InlineData(Meeting.CrateThrownAtOncomingWalker)]
    [InlineData(Meeting.FarBodyMadeDynamicFallsToTheGround)]
    public void A_dynamic_body_meets_a_withdrawn_kinematic_one_exactly_as_if_it_never_left(Meeting meeting)
    {
        var withdrawing = Build(meeting, withdraw: true);
        var plain = Build(meeting, withdraw: false);
        withdrawing.Scene.Host.Step();
        plain.Scene.Host.Step();
        // Proves the starting condition: a body already in the tree here would make the comparison
        // below say nothing about rejoining.
        Assert.True(withdrawing.Kinematic.Withdrawn, "the kinematic body starts out of reach, withdrawn");
        Assert.False(withdrawing.Kinematic.Body!.IsActive, "and asleep in Jitter2");

        // Remembers whether the body was back in the tree on any frame; it may withdraw again
        // later, so checking only at the end could miss it.
        bool rejoined = false;
        for (int frame = 0; frame < 240; frame++)
        {
            // Thirty frames pass first, so the change reaches a body that has been withdrawn for a
            // while. Both scenes switch before the same step, or their falls would be a frame
            // apart.
            if (frame == 30 && meeting == Meeting.FarBodyMadeDynamicFallsToTheGround)
            {
                withdrawing.Kinematic.IsKinematic = false;
                plain.Kinematic.IsKinematic = false;
            }

            withdrawing.Scene.Host.Step();
            plain.Scene.Host.Step();
            rejoined |= !withdrawing.Kinematic.Withdrawn;
            // No tolerance is given: the solid must rejoin early enough that not even the first
            // contact differs.
            Assert.Equal(plain.Mover.Transform.Position, withdrawing.Mover.Transform.Position);
            Assert.Equal(plain.Mover.Transform.Rotation, withdrawing.Mover.Transform.Rotation);
            Assert.Equal(plain.Kinematic.Velocity, withdrawing.Kinematic.Velocity);
        }

        // Moved by us while asleep (and only when next wanted), it is where Jitter2 would have put it.
        var body = withdrawing.Scene.Physics.Settled(withdrawing.Kinematic);
        // The plain body is read directly, while the other goes through Settled first because its
        // Jitter2 pose may lag behind. The casts bring both sides to System.Numerics types.
        Assert.Equal((Vector3)plain.Kinematic.Body!.Position, (Vector3)body.Position);
        Assert.Equal((Quaternion)plain.Kinematic.Body!.Orientation, (Quaternion)body.Orientation);

        Assert.True(rejoined, "the kinematic body's solid rejoined the tree");
        // Start is the mover's place before any step. Without this check, two scenes in which
        // nothing happened would match too.
        Assert.True(
            Vector3.Distance(plain.Start, plain.Mover.Transform.Position) > 0.5f,
            "the meeting moved the dynamic body (or the body made dynamic fell)");
    }

    [Fact]
    public void Rays_hit_withdrawn_solids_as_they_hit_solids_in_the_tree()
    {
        // Both crowds come from the same seed, so body i has the same shape, pose and velocity in
        // each.
        var withdrawing = RandomCrowd(withdraw: true);
        var plain = RandomCrowd(withdraw: false);
        withdrawing.Scene.Host.Step(20);
        plain.Scene.Host.Step(20);
        int withdrawn = 0;
        foreach (var body in withdrawing.Bodies)
        {
            withdrawn += body.Withdrawn ? 1 : 0;
        }

        // With 60 bodies this demands 1 to 59 withdrawn, so that the scene mixes solids inside and
        // outside the tree and rays can meet either kind.
        Assert.InRange(withdrawn, 1, withdrawing.Bodies.Count - 1);

        var random = new Random(7);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var origin = RandomPoint(random, 14f);
            // Left unnormalised, and its length varies from ray to ray; both scenes get the same
            // vector, so the comparison holds.
            var direction = RandomPoint(random, 14f) - origin;
            float reach = 4f + (random.NextSingle() * 30f);
            bool hitA = withdrawing.Scene.Physics.Raycast(origin, direction, reach, out var a);
            bool hitB = plain.Scene.Physics.Raycast(origin, direction, reach, out var b);
            Assert.Equal(hitB, hitA);
            // Both rays missed, as the line above has shown the answers equal, so there is no hit
            // data to compare.
            if (!hitA)
            {
                continue;
            }

            hits++;
            // Compared by name because the colliders are different objects in the two scenes; the
            // index in each name makes it unique.
            Assert.Equal(b.Collider.SceneObject.Name, a.Collider.SceneObject.Name);
            // Distances and normals get a small tolerance, unlike the body poses in the other
            // tests, which must match exactly.
            Assert.Equal(b.Distance, a.Distance, 4);
            Assert.True(Vector3.Distance(b.Normal, a.Normal) < 1e-3f, $"normal {a.Normal} against {b.Normal}");
        }

        // Guards against a pass by mutual misses: more than 40 of the 400 rays must strike
        // something.
        Assert.True(hits > 40, "enough rays hit something to compare");
    }

    [Fact]
    public void A_withdrawn_solid_rebuilt_at_a_new_size_stays_out_of_the_tree_and_still_blocks_rays()
    {
        var scene = new PhysicsScene();
        var walker = scene.Object("Walker", new Vector3(0, 1, 0));
        var capsule = PhysicsScene.Capsule(walker, 0.5f, 2f);
        var body = PhysicsScene.Body(walker, kinematic: true);
        scene.Host.Step(2);
        // The flag is left at its default here, and with no dynamic body in the scene nothing
        // keeps the solid in the tree.
        Assert.True(body.Withdrawn);

        capsule.Radius = 1.5f;
        scene.Host.Step();

        Assert.True(body.Withdrawn);
        Assert.False(capsule.InSpace);
        Assert.True(scene.Physics.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, 20f, out var hit));
        Assert.Same(capsule, hit.Collider);
        // The ray starts 10 units from the axis, so the new radius gives 10 - 1.5 = 8.5; the old
        // radius of 0.5 would give 9.5.
        Assert.Equal(8.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_kinematic_body_spawned_beside_a_dynamic_one_pushes_it_exactly_as_if_never_withdrawn()
    {
        var (withdrawing, crate) = CrateScene(withdraw: true);
        var (plain, plainCrate) = CrateScene(withdraw: false);
        // The crate exists for 20 steps before the walker appears, so the walker joins a scene
        // that is already running.
        withdrawing.Host.Step(20);
        plain.Host.Step(20);

        // Built withdrawn, it must be seated before its first step: the crate is within reach.
        var walker = SpawnWalker(withdrawing);
        SpawnWalker(plain);
        withdrawing.Host.Step();
        plain.Host.Step();
        // Checked after a single step, since being seated any later could cost the first contact.
        // The walker's side is at x = -0.3 and the crate's face at 0, a gap of 0.3.
        Assert.False(walker.Withdrawn, "a body spawned near a dynamic one has its solid in the tree");

        for (int frame = 0; frame < 60; frame++)
        {
            withdrawing.Host.Step();
            plain.Host.Step();
            Assert.Equal(plainCrate.Position, crate.Position);
            Assert.Equal(plainCrate.Rotation, crate.Rotation);
        }

        // The crate starts at x = 0.5, so passing 1 means it was pushed at least half a unit and
        // the equal poses cover a real contact.
        Assert.True(crate.Position.X > 1f, "the walker pushed the crate");
    }

    private static (PhysicsScene Scene, Transform Crate) CrateScene(bool withdraw)
    {
        var scene = new PhysicsScene();
        scene.Physics.WithdrawsIdleSolids = withdraw;
        scene.Ground();
        // Placed 0.1 off the walker's line in z, so the push is off centre and can turn the crate,
        // which gives the rotation check something to compare.
        var crate = scene.Object("Crate", new Vector3(0.5f, 0.5f, 0.1f));
        PhysicsScene.Box(crate, Vector3.One);
        PhysicsScene.Body(crate, gravity: true);
        return (scene, crate.Transform);
    }

    private static RigidBody SpawnWalker(PhysicsScene scene)
    {
        var walker = scene.Object("Walker", new Vector3(-0.8f, 1.01f, 0));
        PhysicsScene.Capsule(walker, 0.5f, 2f);
        walker.AddBehaviour<Walker>().Velocity = new Vector3(3, 0, 0);
        return PhysicsScene.Body(walker, kinematic: true);
    }

    /// <summary>
    /// Sets up one meeting, with the kinematic body beginning far from the dynamic one so that it
    /// can be withdrawn. The caller builds each meeting twice, so nothing here may depend on chance
    /// or on shared state.
    /// </summary>
    private static Rig Build(Meeting meeting, bool withdraw)
    {
        var scene = new PhysicsScene();
        scene.Physics.WithdrawsIdleSolids = withdraw;
        scene.Ground();
        SceneObject kinematic;
        SceneObject mover;
        switch (meeting)
        {
            case Meeting.WalkerIntoRestingCrate:
                // The gap is 12 less the two half-widths of 0.5, or 11 units; at 3 units a second
                // that takes about 3.7 seconds, just inside the 240 frames at 60 steps a second.
                kinematic = scene.Object("Walker", new Vector3(-12, 1.01f, 0));
                PhysicsScene.Capsule(kinematic, 0.5f, 2f);
                kinematic.AddBehaviour<Walker>().Velocity = new Vector3(3, 0, 0);
                kinematic.AddBehaviour<Turner>();
                mover = scene.Object("Crate", new Vector3(0, 0.5f, 0.2f));
                PhysicsScene.Box(mover, Vector3.One);
                PhysicsScene.Body(mover, gravity: true);
                break;
            case Meeting.FastShotAtDistantWall:
                kinematic = scene.Object("Wall", new Vector3(40, 2, 0));
                PhysicsScene.Box(kinematic, new Vector3(0.3f, 4, 4));
                mover = scene.Object("Shot", new Vector3(0, 2, 0.3f));
                PhysicsScene.Sphere(mover, 0.1f);
                PhysicsScene.Body(mover).ContinuousCollision = true;
                // At 60 steps a second this is 1.5 units a step, five times the wall's thickness
                // of 0.3, so the shot relies on continuous collision and the wall must be back in
                // the tree before the sweep reaches it.
                mover.GetBehaviour<RigidBody>()!.Velocity = new Vector3(90, 0, 0);
                break;
            case Meeting.CrateThrownAtOncomingWalker:
                // Both bodies move here, from 28 units apart, so reach has to allow for the
                // kinematic body's own speed as well as the crate's.
                kinematic = scene.Object("Walker", new Vector3(14, 1.01f, 0));
                PhysicsScene.Sphere(kinematic, 1f);
                kinematic.AddBehaviour<Walker>().Velocity = new Vector3(-4, 0, 0);
                mover = scene.Object("Crate", new Vector3(-14, 0.5f, 0.4f));
                PhysicsScene.Box(mover, Vector3.One);
                PhysicsScene.Body(mover, gravity: true).Velocity = new Vector3(6, 0, 0);
                break;
            default:
                kinematic = scene.Object("Rock", new Vector3(20, 3, 5));
                PhysicsScene.Box(kinematic, new Vector3(1, 1, 1));
                // One object plays both parts: it is kinematic at first and becomes the falling
                // body once the test switches it.
                mover = kinematic;
                break;
        }

        // Gravity has no effect while the body is kinematic; it is requested now so that the rock
        // falls once made dynamic.
        var body = PhysicsScene.Body(kinematic, kinematic: true, gravity: true);
        return new Rig(scene, body, mover, mover.Transform.Position);
    }

    /// <summary>Kinematic bodies of every shape, turned and offset at random, and one dynamic body amid them.</summary>
    private static Crowd RandomCrowd(bool withdraw)
    {
        var scene = new PhysicsScene();
        scene.Physics.WithdrawsIdleSolids = withdraw;
        // One generator feeds all the draws below, so their order is part of the scene: an added
        // or moved draw changes the bodies after it, though alike in both crowds.
        var random = new Random(11);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 60; i++)
        {
            var obj = scene.Object("Body" + i, RandomPoint(random, 12f));
            // The fixed w of 1 keeps the length at 1 or more, so Normalize never divides by zero.
            obj.Transform.Rotation = Quaternion.Normalize(new Quaternion(RandomPoint(random, 1f), 1f));
            var holder = obj;
            // Puts the collider on a scaled child of the body. The same test picks boxes in the
            // switch below, so capsules and spheres sit directly on unscaled bodies.
            if (i % 3 == 0)
            {
                holder = scene.Object("Part" + i, obj.Transform.Position + RandomPoint(random, 1f), obj.Transform);
                holder.Transform.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
            }

            switch (i % 3)
            {
                case 0:
                    PhysicsScene.Box(holder, new Vector3(0.4f + random.NextSingle(), 0.4f + random.NextSingle(), 0.4f + random.NextSingle()));
                    break;
                case 1:
                    // Steps through the axes from one capsule to the next: i = 1, 4, 7 give 0, 1,
                    // 2, and i = 10 gives 0 again.
                    PhysicsScene.Capsule(holder, 0.2f + (random.NextSingle() * 0.5f), 1f + (random.NextSingle() * 2f)).Axis = (Axis)(i / 3 % 3);
                    break;
                default:
                    var sphere = PhysicsScene.Sphere(holder, 0.2f + (random.NextSingle() * 0.8f));
                    sphere.Center = RandomPoint(random, 0.5f);
                    break;
            }

            bodies.Add(PhysicsScene.Body(obj, kinematic: true));
            obj.AddBehaviour<Walker>().Velocity = RandomPoint(random, 1f);
        }

        // The only dynamic body, at the centre of a crowd spread up to 12 units along each axis,
        // so some solids are near it and others out of reach.
        var mover = scene.Object("Mover", Vector3.Zero);
        PhysicsScene.Sphere(mover, 2f);
        PhysicsScene.Body(mover);
        return new Crowd(scene, bodies);
    }

    /// <summary>
    /// NextSingle lies in [0, 1), so each coordinate falls in [-half, half): with half = 14, a draw
    /// of 0.25 gives -7. It uses three draws, in x, y, z order.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half) =>
        new((random.NextSingle() * 2f - 1f) * half, (random.NextSingle() * 2f - 1f) * half, (random.NextSingle() * 2f - 1f) * half);

    /// <summary>Turns its object about the vertical by code, so a kinematic body has an angular velocity too.</summary>
    private sealed class Turner : Behaviour
    {
        /// <summary>
        /// The small turn stands on the left of the product, so it is about the world's vertical
        /// even if the object is tilted. Scaling by DeltaTime makes the rate 1.3 radians a second.
        /// </summary>
        protected internal override void OnFrame() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f * World.Clock.DeltaTime) * Transform.Rotation;
    }

    /// <summary>
    /// Kinematic and Mover may belong to the same object, as with the rock, and Start is a copy
    /// taken before the first step.
    /// </summary>
    private sealed record Rig(PhysicsScene Scene, RigidBody Kinematic, SceneObject Mover, Vector3 Start);

    private sealed record Crowd(PhysicsScene Scene, List<RigidBody> Bodies);
}
