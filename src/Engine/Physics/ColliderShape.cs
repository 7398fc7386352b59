using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexo.Engine.Physics;

/// <summary>
/// A collider's shape placed in the frame that carries it (its body's, or its own for a collider without one),
/// carrying the collider back out of the physics world. Solids sit in a Jitter2 body; triggers never do.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, Vector3 localPosition, Quaternion localRotation)
    : TransformedShape(shape, localPosition, JMatrix.CreateFromQuaternion(localRotation))
{
    /// <summary>The collider it is built for; another one of its kind when the shape is taken again from the spares.</summary>
    public Collider Collider { get; set; } = collider;

    public Vector3 LocalPosition { get; private set; } = localPosition;

    public Quaternion LocalRotation { get; private set; } = localRotation;

    /// <summary>Moves the shape within its frame (a collider's scale, offset or axis changed in place).</summary>
    public void SetLocal(Vector3 position, Quaternion rotation)
    {
        if (position != LocalPosition)
        {
            LocalPosition = position;
            Translation = position;
        }

        if (rotation != LocalRotation)
        {
            LocalRotation = rotation;
            Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
    }
}
