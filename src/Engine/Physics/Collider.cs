using System.Numerics;
using Jitter2.Collision.Shapes;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It follows the object's world placement and scale. A collider on an
/// object with a <see cref="RigidBody"/>, or below one, is part of that body; any other collider is static.
/// A trigger blocks nothing and reports <see cref="Behaviour.OnTriggerEnter"/> and
/// <see cref="Behaviour.OnTriggerExit"/> to the behaviours of both objects, after the physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    [LevelField]
    private Vector3 _center;

    [LevelField]
    private bool _isTrigger;

    /// <summary>Offset of the shape from the object's origin, in the object's own (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;

                // Its shape moves between Jitter2 (solids) and our own trigger pairing, and a solid is always synced.
                ShapeDirty = true;
                OnTriggerInterestForgotten();
            }
        }
    }

    /// <summary>The body this collider belongs to; null for a static collider or one not in the world.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Identity while in the physics world; a fresh one on each activation, 0 outside.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Place in the physics system's list, -1 outside it.</summary>
    internal int RegistryIndex { get; set; } = -1;

    internal RigidBody? Owner { get; set; }

    /// <summary>The static body that carries this collider when no rigid body owns it.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal bool ShapeDirty { get; set; } = true;

    /// <summary>Registered but without a shape: its world scale vanished (see <see cref="PhysicsSystem.VanishingScale"/>).</summary>
    internal bool IsOut { get; set; }

    internal long SyncedVersion { get; set; } = -1;

    internal Vector3 ShapePosition { get; set; }

    internal Quaternion ShapeRotation { get; set; } = Quaternion.Identity;

    internal Vector3 ShapeScale { get; set; }

    /// <summary>Rotation from the base shape's own axes to the collider's (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>False where turning the object leaves the shape exactly as it was (a sphere on the object's origin).</summary>
    internal virtual bool TurnMatters => true;

    /// <summary>The shape's dimensions, as the trigger pairing reads them.</summary>
    internal ShapeSize Dimensions { get; set; }

    /// <summary>
    /// The place of <see cref="Owner"/> in the physics system's body list while the shape is built for it, -1
    /// otherwise: the trigger pairing reads the body's pose from a flat list by it.
    /// </summary>
    internal int CarrierIndex { get; set; } = -1;

    /// <summary>Where a collider without a body is (its shape's frame), from its transform.</summary>
    internal Vector3 FramePosition { get; set; }

    internal Quaternion FrameRotation { get; set; } = Quaternion.Identity;

    /// <summary>Where the last step's trigger pairing saw the shape.</summary>
    internal PlacedShape Placed { get; set; }

    /// <summary>True while the shape sits in a Jitter2 body (solids only: triggers are paired by our own broad phase).</summary>
    internal bool InSpace { get; set; }

    /// <summary>The kind of shape <see cref="CreateShape"/> builds.</summary>
    internal abstract ShapeKind Kind { get; }

    /// <summary>Builds the base shape at the given world scale (absolute values), centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Gives a shape built by <see cref="CreateShape"/> the dimensions of another world scale, in place.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Its object's transform, held here: the physics sync reads it for every collider before every step.</summary>
    internal Transform Placement { get; private set; } = null!;

    protected internal override void OnActivated()
    {
        Placement = Transform;
        World.GetSystem<PhysicsSystem>().Add(this);
    }

    // The body it belongs to may be another one now.
    internal override void OnAncestryChanged() => ShapeDirty = true;

    internal override void OnTriggerInterestForgotten()
    {
        if (RegistryIndex >= 0)
        {
            World.FindSystem<PhysicsSystem>()?.ForgetInterest(this);
        }
    }

    protected internal override void OnDeactivated() => World.FindSystem<PhysicsSystem>()?.Remove(this);

    /// <summary>Rebuilds the shape before the next step (after a size change).</summary>
    protected void MarkShapeDirty() => ShapeDirty = true;
}
