using System.Numerics;

namespace Vexo.Engine.Physics;

/// <summary>
/// Exact overlap tests for the trigger pairs that dominate a scene (a sphere against a sphere, a box or a
/// capsule, and a capsule against a capsule), far cheaper than the general convex test. Other pairs are left to
/// the general test.
/// </summary>
internal static class QuickOverlap
{
    /// <summary>False when the pair is not one of the quick kinds; otherwise <paramref name="overlaps"/> holds the answer.</summary>
    public static bool TryTest(in PlacedShape first, in PlacedShape second, out bool overlaps)
    {
        bool swap = second.Size.Kind == ShapeKind.Sphere && first.Size.Kind != ShapeKind.Sphere;
        ref readonly var a = ref swap ? ref second : ref first;
        ref readonly var b = ref swap ? ref first : ref second;
        overlaps = false;
        if (a.Size.Kind == ShapeKind.Capsule && b.Size.Kind == ShapeKind.Capsule)
        {
            // Two capsules touch when their core segments come within the sum of the radii.
            var axisA = a.HalfAxis;
            var axisB = b.HalfAxis;
            float sum = a.Size.Radius + b.Size.Radius;
            overlaps = SegmentSegmentDistanceSquared(a.Centre - axisA, 2f * axisA, b.Centre - axisB, 2f * axisB) <= sum * sum;
            return true;
        }

        if (a.Size.Kind != ShapeKind.Sphere)
        {
            return false;
        }

        var centre = a.Centre;
        float radius = a.Size.Radius;
        switch (b.Size.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float reach = radius + b.Size.Radius;
                    overlaps = Vector3.DistanceSquared(centre, b.Centre) <= reach * reach;
                    return true;
                }

            case ShapeKind.Box:
                {
                    var local = Vector3.Transform(centre - b.Centre, Quaternion.Conjugate(b.Rotation));
                    var half = b.Size.HalfSize;
                    var closest = Vector3.Clamp(local, -half, half);
                    overlaps = Vector3.DistanceSquared(local, closest) <= radius * radius;
                    return true;
                }

            default:
                {
                    var axis = b.HalfAxis;
                    var d = centre - b.Centre;
                    float along = axis.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(d, axis) / axis.LengthSquared(), -1f, 1f) : 0f;
                    float reach = radius + b.Size.Radius;
                    overlaps = Vector3.DistanceSquared(d, axis * along) <= reach * reach;
                    return true;
                }
        }
    }

    /// <summary>
    /// A sphere against a shape, each moving by its <see cref="PlacedShape.Motion"/> during one step (rotation
    /// ignored, as in the general sweep). False when the pair is not a quick kind or the quick test cannot
    /// decide; otherwise <paramref name="hits"/> holds the answer.
    /// </summary>
    public static bool TrySweep(in PlacedShape first, in PlacedShape second, out bool hits)
    {
        bool swap = second.Size.Kind == ShapeKind.Sphere && first.Size.Kind != ShapeKind.Sphere;
        ref readonly var a = ref swap ? ref second : ref first;
        ref readonly var b = ref swap ? ref first : ref second;
        hits = false;
        if (a.Size.Kind != ShapeKind.Sphere)
        {
            return false;
        }

        var start = a.Centre;
        var motion = a.Motion - b.Motion;
        float radius = a.Size.Radius;
        switch (b.Size.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float reach = radius + b.Size.Radius;
                    hits = SegmentPointDistanceSquared(start, motion, b.Centre) <= reach * reach;
                    return true;
                }

            case ShapeKind.Capsule:
                {
                    var axis = b.HalfAxis;
                    float reach = radius + b.Size.Radius;
                    hits = SegmentSegmentDistanceSquared(start, motion, b.Centre - axis, 2f * axis) <= reach * reach;
                    return true;
                }

            default:
                {
                    // Only a miss of the box grown by the radius is decided here; near misses at the corners go
                    // to the general sweep.
                    var inverse = Quaternion.Conjugate(b.Rotation);
                    var p = Vector3.Transform(start - b.Centre, inverse);
                    var d = Vector3.Transform(motion, inverse);
                    var half = b.Size.HalfSize + new Vector3(radius);
                    if (!SegmentHitsBox(p, d, half))
                    {
                        return true;
                    }

                    return false;
                }
        }
    }

    private static float SegmentPointDistanceSquared(Vector3 start, Vector3 direction, Vector3 point)
    {
        float lengthSquared = direction.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - start, direction) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(start + (direction * t), point);
    }

    /// <summary>Squared distance between segments p1 + s d1 and p2 + t d2, s and t in [0, 1].</summary>
    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2)
    {
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return r.LengthSquared();
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                s = denominator > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>Whether the segment p + s d, s in [0, 1], meets the box of half extents <paramref name="half"/> at the origin.</summary>
    private static bool SegmentHitsBox(Vector3 p, Vector3 d, Vector3 half)
    {
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = p[axis];
            float delta = d[axis];
            float h = half[axis];
            if (MathF.Abs(delta) < 1e-12f)
            {
                if (start < -h || start > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - start) / delta;
            float t2 = (h - start) / delta;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
