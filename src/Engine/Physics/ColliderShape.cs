using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexo.Engine.Physics;

/// <summary>
/// A collider's shape placed in its body's frame, carrying the collider back out of the physics world, and
/// its plain dimensions for the quick overlap tests of trigger pairs.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, Vector3 localPosition, Quaternion localRotation)
    : TransformedShape(shape, localPosition, JMatrix.CreateFromQuaternion(localRotation))
{
    public Collider Collider { get; } = collider;

    public Vector3 LocalPosition { get; } = localPosition;

    public Quaternion LocalRotation { get; } = localRotation;

    public void Place(out Vector3 centre, out Quaternion rotation)
    {
        var body = RigidBody;
        Quaternion bodyRotation = body.Orientation;
        centre = (Vector3)body.Position + Vector3.Transform(LocalPosition, bodyRotation);
        rotation = bodyRotation * LocalRotation;
    }
}
