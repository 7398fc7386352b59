using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vexo.Engine.Physics;

/// <summary>The kinds of shape the quick trigger tests know.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A shape's plain dimensions, kept beside its collider so that pairing reads no shape objects.</summary>
internal readonly struct ShapeSize(ShapeKind kind, float radius, float halfLength, Vector3 halfSize)
{
    public ShapeKind Kind { get; } = kind;

    /// <summary>Of a sphere or a capsule.</summary>
    public float Radius { get; } = radius;

    /// <summary>Half the straight part of a capsule, along its local Y.</summary>
    public float HalfLength { get; } = halfLength;

    /// <summary>Half the edges of a box.</summary>
    public Vector3 HalfSize { get; } = halfSize;

    public static ShapeSize Of(RigidBodyShape shape) => shape switch
    {
        SphereShape sphere => new ShapeSize(ShapeKind.Sphere, sphere.Radius, 0f, default),
        CapsuleShape capsule => new ShapeSize(ShapeKind.Capsule, capsule.Radius, capsule.Length * 0.5f, default),
        BoxShape box => new ShapeSize(ShapeKind.Box, 0f, 0f, (Vector3)box.Size * 0.5f),
        _ => throw new NotSupportedException($"No collider builds a {shape.GetType().Name}."),
    };
}

/// <summary>A shape where a step starts, in world space, with how far it moves during the step.</summary>
internal readonly struct PlacedShape(ShapeSize size, Vector3 centre, Quaternion rotation, Vector3 motion, bool swept)
{
    public ShapeSize Size { get; } = size;

    public Vector3 Centre { get; } = centre;

    public Quaternion Rotation { get; } = rotation;

    /// <summary>World displacement over the step.</summary>
    public Vector3 Motion { get; } = motion;

    /// <summary>Whether its body is fast: its pairs count what they meet during the step.</summary>
    public bool Swept { get; } = swept;

    /// <summary>Half a capsule's straight part as a world vector.</summary>
    public Vector3 HalfAxis => Vector3.Transform(Vector3.UnitY, Rotation) * Size.HalfLength;

    /// <summary>The shape at <paramref name="local"/> in a frame at <paramref name="framePosition"/> turned by <paramref name="frameRotation"/>.</summary>
    public static PlacedShape In(in ShapeSize size, Vector3 framePosition, Quaternion frameRotation, Vector3 local, Quaternion localRotation, Vector3 motion, bool swept) =>
        new(size, framePosition + Vector3.Transform(local, frameRotation), frameRotation * localRotation, motion, swept);

    /// <summary>The world box at the start of the step, grown by the motion over it and by <paramref name="slack"/>.</summary>
    public void Bounds(float slack, out Vector3 min, out Vector3 max)
    {
        Vector3 extent;
        switch (Size.Kind)
        {
            case ShapeKind.Sphere:
                extent = new Vector3(Size.Radius);
                break;

            case ShapeKind.Capsule:
                extent = Vector3.Abs(HalfAxis) + new Vector3(Size.Radius);
                break;

            default:
                {
                    var half = Size.HalfSize;
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    extent = new Vector3(
                        (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
                        (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
                        (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
                    break;
                }
        }

        extent += new Vector3(slack);
        min = Centre - extent;
        max = Centre + extent;
        min = Vector3.Min(min, min + Motion);
        max = Vector3.Max(max, max + Motion);
    }
}
