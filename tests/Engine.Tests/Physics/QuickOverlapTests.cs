/*
 * Compares QuickOverlap's answers with Jitter's general convex tests over a thousand random pairs
 * per case. Pair and Attach place shapes on static bodies, Placed turns them into the form the
 * quick test takes, and the General helpers ask NarrowPhase about the same placement. The two
 * methods may differ by rounding near a touch, so the general test is run with the first shape's
 * radius 2% smaller and 2% larger. A case counts only when both give the same answer, and each
 * test demands a minimum number of such cases.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>The quick trigger tests must agree with the general convex tests wherever the answer is not a near touch.</summary>
public sealed class QuickOverlapTests
{
    public enum Other
    {
        Sphere,
        Box,
        Capsule,
    }

    [Theory]
    [InlineData(Other.Sphere)]
    [InlineData(Other.Box)]
    [InlineData(Other.Capsule)]
    public void Quick_overlap_agrees_with_the_general_test(Other other)
    {
        using var space = new Jitter2.World();
        // A fixed seed repeats the same pairs on each run, so a failure can be reproduced.
        var random = new Random(11);
        int decided = 0;
        for (int i = 0; i < 1000; i++)
        {
            float radius = 0.1f + ((float)random.NextDouble() * 1.5f);
            var (sphere, shape) = Pair(space, random, other, radius);
            // The call must return true for these shape kinds, meaning it reached an answer; the
            // answer itself is in the out value.
            Assert.True(QuickOverlap.TryTest(Placed(sphere), Placed(shape), out bool quick));
            Assert.True(QuickOverlap.TryTest(Placed(shape), Placed(sphere), out bool swapped));
            // Which shape comes first must not change the result.
            Assert.Equal(quick, swapped);

            // For radius 1 the general test runs at 0.98 and 1.02. The larger sphere contains the
            // smaller, so they can differ only as a miss then a hit; the surfaces are then within
            // that band and the case is skipped.
            bool smaller = General(space, sphere, shape, radius * 0.98f);
            bool larger = General(space, sphere, shape, radius * 1.02f);
            if (smaller == larger)
            {
                Assert.Equal(larger, quick);
                decided++;
            }
        }

        // Guards against a run that skips nearly everything and so proves nothing: more than 700
        // of the 1000 pairs must be clear cases.
        Assert.True(decided > 700);
    }

    [Fact]
    public void Quick_capsule_against_capsule_agrees_with_the_general_test()
    {
        using var space = new Jitter2.World();
        var random = new Random(17);
        int decided = 0;
        for (int i = 0; i < 1000; i++)
        {
            float radius = 0.1f + random.NextSingle();
            float length = 3f * random.NextSingle();
            var capsule = Attach(space, new CapsuleShape(radius, length), RandomVector(random, 3f), RandomRotation(random), RandomVector(random, 1f));
            var other = Attach(space, new CapsuleShape(0.1f + random.NextSingle(), 3f * random.NextSingle()), RandomVector(random, 3f), RandomRotation(random), RandomVector(random, 1f));
            Assert.True(QuickOverlap.TryTest(Placed(capsule), Placed(other), out bool quick));

            // Only the radius is scaled. The length between the caps stays the same, so the larger
            // capsule still contains the smaller one.
            bool smaller = GeneralOverlap(Resized(space, capsule, radius * 0.98f, length), other);
            bool larger = GeneralOverlap(Resized(space, capsule, radius * 1.02f, length), other);
            if (smaller == larger)
            {
                Assert.Equal(larger, quick);
                decided++;
            }
        }

        Assert.True(decided > 700);
    }

    [Theory]
    [InlineData(Other.Sphere)]
    [InlineData(Other.Capsule)]
    [InlineData(Other.Box)]
    public void Quick_sweep_agrees_with_the_general_sweep(Other other)
    {
        using var space = new Jitter2.World();
        var random = new Random(5);
        int decided = 0;
        for (int i = 0; i < 1000; i++)
        {
            float radius = 0.05f + ((float)random.NextDouble() * 0.5f);
            var (sphere, shape) = Pair(space, random, other, radius);
            var motion = RandomVector(random, 6f);
            // A false return means that no quick answer was reached, which is allowed for boxes
            // alone.
            if (!QuickOverlap.TrySweep(Placed(sphere, motion), Placed(shape), out bool quick))
            {
                // Boxes leave near misses to the general sweep.
                Assert.Equal(Other.Box, other);
                continue;
            }

            bool smaller = GeneralSweep(space, sphere, shape, radius * 0.98f, motion);
            bool larger = GeneralSweep(space, sphere, shape, radius * 1.02f, motion);
            if (smaller == larger)
            {
                Assert.Equal(larger, quick);
                decided++;
            }
        }

        // Lower than the overlap tests' 700, as boxes handed to the general sweep are not counted
        // as decided.
        Assert.True(decided > 500);
    }

    /// <summary>
    /// The random draws run in a fixed order, sphere first and then the other shape, so adding or
    /// moving a draw changes every later pair for the same seed.
    /// </summary>
    private static (ColliderShape Sphere, ColliderShape Other) Pair(Jitter2.World space, Random random, Other other, float radius)
    {
        var sphere = Attach(space, new SphereShape(radius), RandomVector(random, 3f), RandomRotation(random), RandomVector(random, 1f));
        RigidBodyShape shape = other switch
        {
            Other.Sphere => new SphereShape(0.2f + ((float)random.NextDouble() * 2f)),
            Other.Box => new BoxShape(0.2f + ((float)random.NextDouble() * 3f), 0.2f + ((float)random.NextDouble() * 3f), 0.2f + ((float)random.NextDouble() * 3f)),
            _ => new CapsuleShape(0.2f + ((float)random.NextDouble()), (float)random.NextDouble() * 3f),
        };
        return (sphere, Attach(space, shape, RandomVector(random, 3f), RandomRotation(random), RandomVector(random, 1f)));
    }

    private static ColliderShape Attach(Jitter2.World space, RigidBodyShape shape, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 local)
    {
        var body = space.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = bodyPosition;
        body.Orientation = bodyRotation;
        // The shape sits off its body's origin and is turned by a fixed rotation, so a test that
        // ignored either local offset would disagree. Since the rotation is the same constant for
        // every shape, the resized copies line up with the shapes they replace.
        var placed = new ColliderShape(new SphereCollider(), shape, local, Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.5f, 1f)));
        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        return placed;
    }

    /// <summary>The shape where its body holds it, as the trigger pairing sees it.</summary>
    private static PlacedShape Placed(ColliderShape shape, Vector3 motion = default)
    {
        var body = shape.RigidBody;
        // A zero motion makes an unswept shape, so the overlap tests can leave the argument out.
        return PlacedShape.In(ShapeSize.Of(shape.OriginalShape), body.Position, body.Orientation, shape.LocalPosition, shape.LocalRotation, motion, swept: motion != Vector3.Zero);
    }

    private static bool General(Jitter2.World space, ColliderShape sphere, ColliderShape shape, float radius)
    {
        // The resized sphere is a new body at the same place. Such copies pile up in the space
        // until the test disposes it.
        var resized = Resized(space, sphere, radius);
        var a = resized.RigidBody;
        var b = shape.RigidBody;
        return NarrowPhase.Overlap(resized, shape, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    private static bool GeneralSweep(Jitter2.World space, ColliderShape sphere, ColliderShape shape, float radius, Vector3 motion)
    {
        var resized = Resized(space, sphere, radius);
        var a = resized.RigidBody;
        var b = shape.RigidBody;
        Jitter2.LinearMath.JVector zero = Vector3.Zero;
        Jitter2.LinearMath.JVector sweep = motion;
        // Only the first shape moves. Lambda is the share of the motion covered at contact, so a
        // hit at 1.5 lies beyond the end of the motion and must count as a miss.
        return NarrowPhase.Sweep(resized, shape, a.Orientation, b.Orientation, a.Position, b.Position, sweep, zero,
            out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    private static bool GeneralOverlap(ColliderShape a, ColliderShape b) =>
        NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position);

    private static ColliderShape Resized(Jitter2.World space, ColliderShape capsule, float radius, float length)
    {
        var body = capsule.RigidBody;
        return Attach(space, new CapsuleShape(radius, length), body.Position, body.Orientation, capsule.LocalPosition);
    }

    /// <summary>
    /// This overload makes a sphere and the one with a length makes a capsule, so the argument
    /// count decides the kind of shape.
    /// </summary>
    private static ColliderShape Resized(Jitter2.World space, ColliderShape sphere, float radius)
    {
        var body = sphere.RigidBody;
        return Attach(space, new SphereShape(radius), body.Position, body.Orientation, sphere.LocalPosition);
    }

    /// <summary>
    /// Each component falls between -extent and extent: a draw of 0.25 with extent 3 gives (0.25 -
    /// 0.5) * 2 * 3 = -1.5.
    /// </summary>
    private static Vector3 RandomVector(Random random, float extent) =>
        new(((float)random.NextDouble() - 0.5f) * 2f * extent, ((float)random.NextDouble() - 0.5f) * 2f * extent, ((float)random.NextDouble() - 0.5f) * 2f * extent);

    /// <summary>
    /// Normalizing makes the four draws a valid rotation. They are not spread evenly over all
    /// rotations, which these comparisons do not need.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
}
