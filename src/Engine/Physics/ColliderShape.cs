using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexo.Engine.Physics;

/// <summary>
/// A collider's shape placed in the frame that carries it (its body's, or its own for a collider without one),
/// carrying the collider back out of the physics world, and its plain dimensions for the quick overlap tests of
/// trigger pairs. Solids sit in a Jitter2 body; triggers never do: their frame is copied in before each step.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, Vector3 localPosition, Quaternion localRotation)
    : TransformedShape(shape, localPosition, JMatrix.CreateFromQuaternion(localRotation))
{
    public Collider Collider { get; } = collider;

    public Vector3 LocalPosition { get; private set; } = localPosition;

    public Quaternion LocalRotation { get; private set; } = localRotation;

    /// <summary>Where the carrying frame is at the start of the step being tested.</summary>
    public Vector3 FramePosition { get; private set; }

    public Quaternion FrameRotation { get; private set; } = Quaternion.Identity;

    /// <summary>How far the carrying frame moves during the step (swept tests of fast bodies).</summary>
    public Vector3 FrameVelocity { get; private set; }

    /// <summary>Whether overlaps are swept over the step (a fast body's shapes).</summary>
    public bool Swept { get; private set; }

    public void SetFrame(Vector3 position, Quaternion rotation)
    {
        FramePosition = position;
        FrameRotation = rotation;
        FrameVelocity = Vector3.Zero;
        Swept = false;
    }

    public void SetFrame(Vector3 position, Quaternion rotation, Vector3 velocity, bool swept)
    {
        FramePosition = position;
        FrameRotation = rotation;
        FrameVelocity = velocity;
        Swept = swept;
    }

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

    public void Place(out Vector3 centre, out Quaternion rotation)
    {
        var frameRotation = FrameRotation;
        centre = FramePosition + Vector3.Transform(LocalPosition, frameRotation);
        rotation = frameRotation * LocalRotation;
    }
}
