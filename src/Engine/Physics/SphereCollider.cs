/*
 * Builds a sphere shape or resizes an existing one in place, both from the same scaled radius;
 * setting the radius only marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>A sphere; under non-uniform scale its radius grows with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [LevelField(Range = NumberRange.Positive)]
    private float _radius = 0.5f;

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

    /// <summary>
    /// Turning a sphere about its own centre changes nothing, so rotation counts only when an
    /// offset centre swings round.
    /// </summary>
    internal override bool TurnMatters => Center != Vector3.Zero;

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(RadiusAt(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = RadiusAt(scale);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 x 3 = 1.5.
    /// </summary>
    private float RadiusAt(Vector3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
