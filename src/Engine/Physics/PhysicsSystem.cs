using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Vexo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Vexo.Engine.Physics;

/// <summary>
/// The world's physics, on Jitter2. In the physics stage it runs fixed steps of <see cref="FixedStep"/>
/// seconds from an accumulator (at most <see cref="MaxStepsPerFrame"/> a frame, the rest is dropped),
/// single-threaded and deterministic, with sleeping off. Before each step colliders and bodies take their
/// transforms; after it dynamic bodies write their pose back, then trigger enters and exits are delivered.
/// Bodies only join or leave the simulation between steps. Main thread only.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, IDisposable
{
    /// <summary>Seconds of simulated time per step.</summary>
    public const float FixedStep = 1f / 60f;

    public const int MaxStepsPerFrame = 3;

    /// <summary>A kinematic body moved further than this (world units) in one step is placed, not swept there.</summary>
    public const float TeleportDistance = 2f;

    // Frame times that are a hair short of a step still run one (float sums of 1/60 drift).
    private const double StepTolerance = 1e-5;

    private static readonly DynamicTree.RayCastFilterPre SolidOnly = static proxy =>
        proxy is ColliderShape { Collider: { IsTrigger: false, PhysicsId: not 0, IsDestroyed: false } };

    private readonly JWorld _space;
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _scratch = [];
    private double _accumulator;
    private int _nextId;
    private bool _inStep;

    public PhysicsSystem()
    {
        _space = new JWorld
        {
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new TriggerFilter(this),
        };
    }

    /// <summary>World units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _space.Gravity;
        set => _space.Gravity = value;
    }

    /// <summary>Fixed steps run since the system was created.</summary>
    public long StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _previousPairs.Count;

    /// <summary>
    /// The nearest non-trigger collider along the ray within <paramref name="maxDistance"/> world units.
    /// Static colliders are where their transforms are now; bodies are where the last step left them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        if (!_inStep)
        {
            SyncColliders();
        }

        var dir = Vector3.Normalize(direction);
        if (!_space.DynamicTree.RayCast(origin, dir, maxDistance, SolidOnly, null, out var proxy, out var normal, out float lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    public void Dispose() => _space.Dispose();

    protected internal override void OnPhysicsStage(float deltaTime)
    {
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep - StepTolerance)
        {
            if (steps == MaxStepsPerFrame)
            {
                // Too far behind (a long frame): drop the backlog instead of spiralling.
                _accumulator = 0;
                break;
            }

            _accumulator -= FixedStep;
            steps++;
            RunStep();
        }
    }

    protected internal override void OnObjectRemoved(SceneObject obj)
    {
        // Deactivation hooks have normally taken everything out already; this catches what a failing hook left.
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            OnBehaviourRemoved(behaviours[i]);
        }
    }

    protected internal override void OnBehaviourRemoved(Behaviour behaviour)
    {
        if (behaviour is Collider { PhysicsId: not 0 } collider)
        {
            Remove(collider);
        }
        else if (behaviour is RigidBody { Body: not null } body)
        {
            Remove(body);
        }
    }

    internal void Add(Collider collider)
    {
        if (collider.PhysicsId != 0)
        {
            return;
        }

        ThrowIfStepping();
        collider.PhysicsId = ++_nextId;
        collider.Owner = null;
        collider.ShapeDirty = true;
        collider.SyncedVersion = -1;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.PhysicsId == 0)
        {
            return;
        }

        ThrowIfStepping();
        Detach(collider);
        collider.Owner = null;
        collider.PhysicsId = 0;
        SwapRemove(_colliders, collider.RegistryIndex);
        collider.RegistryIndex = -1;
    }

    internal void Add(RigidBody body)
    {
        if (body.Body is not null)
        {
            return;
        }

        ThrowIfStepping();
        body.CheckLevelValues();
        var jbody = _space.CreateRigidBody();
        body.Configure(jbody);
        jbody.Position = body.Transform.Position;
        jbody.Orientation = body.Transform.Rotation;
        body.RegistryIndex = _bodies.Count;
        _bodies.Add(body);

        // Colliders at and below it may now belong to it.
        _scratch.Clear();
        body.SceneObject.GetBehavioursInChildren(_scratch);
        foreach (var c in _scratch)
        {
            c.ShapeDirty = true;
        }

        _scratch.Clear();
    }

    internal void Remove(RigidBody body)
    {
        if (body.Body is null)
        {
            return;
        }

        ThrowIfStepping();
        for (int i = body.Attached.Count - 1; i >= 0; i--)
        {
            var c = body.Attached[i];
            Detach(c);
            c.Owner = null;
            c.ShapeDirty = true;
        }

        var jbody = body.Body;
        body.Release();
        _space.Remove(jbody);
        SwapRemove(_bodies, body.RegistryIndex);
        body.RegistryIndex = -1;
    }

    /// <summary>Removes in constant time (thousands of enemies come and go); the last entry takes the hole.</summary>
    private static void SwapRemove<T>(List<T> list, int index) where T : Behaviour
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            SetIndex(moved, index);
        }

        list.RemoveAt(last);
    }

    private static void SetIndex(Behaviour b, int index)
    {
        if (b is Collider c)
        {
            c.RegistryIndex = index;
        }
        else if (b is RigidBody rb)
        {
            rb.RegistryIndex = index;
        }
    }

    private void ThrowIfStepping()
    {
        // Jitter2 forbids changing the world inside its step; nothing of ours may run there.
        if (_inStep)
        {
            throw new InvalidOperationException("Physics bodies cannot join or leave the world during the physics step.");
        }
    }

    private void RunStep()
    {
        SyncColliders();
        SyncBodies();
        _inStep = true;
        try
        {
            _space.Step(FixedStep, multiThread: false);
        }
        finally
        {
            _inStep = false;
        }

        StepCount++;
        WriteBack();
        DeliverTriggers();
    }

    private void SyncBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.MassDirty)
            {
                body.SetMassInertia(rb.Mass);
                rb.MassDirty = false;
            }

            var t = rb.Transform;
            if (body.MotionType == MotionType.Kinematic)
            {
                FollowTransform(rb, body, t);
            }
            else if (t.Version != rb.SyncedVersion)
            {
                // A dynamic body placed by code.
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                rb.SyncedVersion = t.Version;
            }
        }
    }

    /// <summary>
    /// A kinematic body reaches its transform's pose by the end of the step, moved by velocity, so that it
    /// pushes dynamic bodies it meets and is not reinserted into the broad phase every step. Its first pose
    /// and jumps longer than <see cref="TeleportDistance"/> are set directly. Overlaps are tested where a
    /// step starts, so a kinematic body enters a volume one step after its transform did.
    /// </summary>
    private static void FollowTransform(RigidBody rb, JBody body, Transform t)
    {
        if (t.Version == rb.SyncedVersion)
        {
            if (rb.Driven)
            {
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                rb.Driven = false;
            }

            return;
        }

        var p = t.Position;
        var q = t.Rotation;
        Vector3 from = body.Position;
        if (rb.SyncedVersion == -1 || Vector3.DistanceSquared(p, from) > TeleportDistance * TeleportDistance)
        {
            body.Position = p;
            body.Orientation = q;
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            rb.Driven = false;
        }
        else
        {
            body.Velocity = (p - from) / FixedStep;
            Quaternion current = body.Orientation;
            body.AngularVelocity = current == q ? Vector3.Zero : AngularVelocity(current, q) / FixedStep;
            rb.Driven = true;
        }

        rb.SyncedVersion = t.Version;
    }

    /// <summary>The world-axis rotation vector (axis x angle in radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularVelocity(Quaternion from, Quaternion to)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * angle;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            rb.SyncedVersion = t.Version;

            // Moving the body moved its colliders with it; their shapes in its frame did not change.
            var attached = rb.Attached;
            for (int j = 0; j < attached.Count; j++)
            {
                attached[j].SyncedVersion = attached[j].Transform.Version;
            }
        }
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.ShapeDirty || c.Transform.Version != c.SyncedVersion)
            {
                SyncCollider(c);
            }
        }
    }

    private void SyncCollider(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != c.Owner)
        {
            Detach(c);
            c.Owner = owner;
        }

        var t = c.Transform;
        Vector3 position;
        Quaternion rotation;
        Vector3 scale;
        if (owner is null)
        {
            scale = Vector3.Abs(t.LossyScale);
            position = c.Center * scale;
            rotation = c.AxisRotation;
        }
        else
        {
            PlaceInBody(c, owner.Transform, out position, out rotation, out scale);
        }

        bool rebuild = c.ShapeDirty || c.Shape is null
            || Vector3.DistanceSquared(position, c.ShapePosition) > 1e-10f
            || Vector3.DistanceSquared(scale, c.ShapeScale) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, c.ShapeRotation)) < 0.9999999f;
        if (rebuild)
        {
            RemoveShape(c);
            var shape = new ColliderShape(c, c.CreateShape(scale), position, rotation);
            c.Shape = shape;
            c.ShapePosition = position;
            c.ShapeRotation = rotation;
            c.ShapeScale = scale;
            c.ShapeDirty = false;
            if (owner is not null)
            {
                owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
                owner.Attached.Add(c);
                owner.MassDirty = true;
            }
            else
            {
                c.StaticBody ??= CreateStaticBody(c);
                c.StaticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        if (owner is null)
        {
            var body = c.StaticBody!;
            var p = t.Position;
            var q = t.Rotation;
            if ((Vector3)body.Position != p || (Quaternion)body.Orientation != q)
            {
                body.Position = p;
                body.Orientation = q;
            }
        }

        c.SyncedVersion = t.Version;
    }

    /// <summary>
    /// The collider's shape in its body's frame, from the local placements between them (no world matrices:
    /// this runs for every collider of every moving body).
    /// </summary>
    private static void PlaceInBody(Collider c, Transform bodyTransform, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var p = c.Center;
        var q = c.AxisRotation;
        var s = Vector3.One;
        for (var x = c.Transform; x != bodyTransform; x = x.Parent!)
        {
            p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
            q = x.LocalRotation * q;
            s *= x.LocalScale;
        }

        var bodyScale = bodyTransform.LossyScale;
        position = p * bodyScale;
        rotation = Quaternion.Normalize(q);
        scale = Vector3.Abs(s * bodyScale);
    }

    private JBody CreateStaticBody(Collider c)
    {
        var body = _space.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        return body;
    }

    /// <summary>Takes the collider's shape out of whatever body carries it.</summary>
    private void Detach(Collider c)
    {
        RemoveShape(c);
        if (c.StaticBody is not null)
        {
            _space.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    private static void RemoveShape(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }

        if (c.Owner?.Body is { } body && c.Owner.Attached.Remove(c))
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Owner.MassDirty = true;
        }
        else
        {
            c.StaticBody?.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }

        c.Shape = null;
    }

    /// <summary>The nearest body in the world at or above the collider's object.</summary>
    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var behaviours = t.SceneObject.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is RigidBody { Body: not null } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }
}
