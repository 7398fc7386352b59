/*
 * Supplies a collider's box shape, whose edges are the local size times the world scale, axis by
 * axis; a new size only marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>A box of full edge lengths <see cref="Size"/> along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    [LevelField(Range = NumberRange.Positive)]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Negated so that a NaN edge, which fails every comparison, is rejected too.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Every edge of a box must be positive.");
            }

            _size = value;
            MarkShapeDirty();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    /// <summary>
    /// Size (1, 2, 1) at scale (2, 1, 3) gives edges 2, 2 and 3.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(_size.X * scale.X, _size.Y * scale.Y, _size.Z * scale.Z);

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = _size * scale;
}
