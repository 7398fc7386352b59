using System.Numerics;
using Jitter2.Collision.Shapes;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>
/// A capsule along one of the object's axes. <see cref="Height"/> is the full length, end caps included;
/// a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [LevelField(Range = NumberRange.Positive)]
    private float _radius = 0.5f;

    [LevelField(Range = NumberRange.ZeroOrMore)]
    private float _height = 2f;

    [LevelField]
    private Axis _axis = Axis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _height = value;
            MarkShapeDirty();
        }
    }

    public Axis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkShapeDirty();
        }
    }

    internal override Quaternion AxisRotation => _axis switch
    {
        // The base capsule lies along +Y.
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = DimensionsAt(scale);
        return new CapsuleShape(radius, length);
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        (capsule.Radius, capsule.Length) = DimensionsAt(scale);
    }

    /// <summary>Radius and length of the straight part at a world scale.</summary>
    private (float Radius, float Length) DimensionsAt(Vector3 scale)
    {
        (float along, float across) = _axis switch
        {
            Axis.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            Axis.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float radius = _radius * across;
        float length = MathF.Max(0f, (_height * along) - (2f * radius));
        return (radius, length);
    }
}
