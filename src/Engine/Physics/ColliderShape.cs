using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexo.Engine.Physics;

/// <summary>A collider's shape placed in its body's frame, carrying the collider back out of the physics world.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix transform)
    : TransformedShape(shape, translation, transform)
{
    public Collider Collider { get; } = collider;
}
