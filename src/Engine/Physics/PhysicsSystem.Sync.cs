using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Vexo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexo.Engine.Physics;

/// <summary>Between steps: shapes and poses from the transforms before a step, poses back after it.</summary>
public sealed partial class PhysicsSystem
{
    // Per body, by registry index: its transform and its Jitter2 data, loaded side by side rather than each
    // through the body's objects.
    private BodyEntry[] _bodyEntries = new BodyEntry[64];

    // The bodies that were dynamic when the masses were brought up to date for the coming step, in body order.
    private readonly List<RigidBody> _dynamicThisStep = [];

    // Each body where the coming step starts, by registry index, as the trigger pairing places its colliders.
    private StepPose[] _poses = new StepPose[64];

    private readonly record struct BodyEntry(Transform Placement, JHandle<RigidBodyData> Data);

    /// <summary>A body's pose where a step starts, with how far it moves during the step and whether it is swept.</summary>
    private readonly record struct StepPose(Vector3 Position, Quaternion Orientation, Vector3 Motion, bool Swept);

    /// <summary>
    /// Bodies to their transforms, and each body's pose for the step kept in a flat list while its Jitter2 data is
    /// at hand: the pairing then places the colliders of thousands of bodies without chasing each one's data again.
    /// </summary>
    private void SyncBodies()
    {
        if (_poses.Length < _bodies.Count)
        {
            _poses = new StepPose[Math.Max(_bodies.Count, _poses.Length * 2)];
        }

        var entries = _bodyEntries;
        for (int i = 0; i < _bodies.Count; i++)
        {
            int ahead = i + CachePrefetch.Distance;
            if (ahead < _bodies.Count)
            {
                // Each body's three parts lie apart in memory: their loads overlap with the bodies before.
                CachePrefetch.Object(_bodies[ahead]);
                CachePrefetch.Object(entries[ahead].Placement);
                CachePrefetch.Value(ref entries[ahead].Data.Data);
            }

            var rb = _bodies[i];
            var (t, handle) = entries[i];
            long version = t.Version;
            if (rb.IsKinematic)
            {
                FollowTransform(rb, handle, t, version);
            }
            else if (version != rb.SyncedVersion)
            {
                // A dynamic body placed by code.
                var body = rb.Body!;
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                rb.SyncedVersion = version;
            }

            // Nothing before the pairing moves a body again: shapes joining it leave its pose as it is.
            ref readonly var data = ref handle.Data;
            _poses[i] = new StepPose(data.Position, data.Orientation, (Vector3)data.Velocity * FixedStep, rb.ContinuousCollision);
        }
    }

    /// <summary>
    /// Mass and inertia from the shapes each body carries now, for bodies whose shapes or mass changed; in the same
    /// pass (the bodies are at hand) what each dynamic body can reach this step, and whether any kinematic body
    /// still has its solids in Jitter2's tree. Returns the latter.
    /// </summary>
    private bool UpdateMasses()
    {
        _moverCount = 0;
        _dynamicThisStep.Clear();
        bool anySeated = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Withdrawn && !rb.IsKinematic)
            {
                // Made dynamic while withdrawn: its solids go back in before its mass is taken from them.
                Rejoin(rb);
            }

            // A withdrawn kinematic body's solids are out of its Jitter2 body, and a kinematic body's mass moves
            // nothing: its mass waits until they are back in (it rejoins, or is made dynamic).
            if (rb.MassDirty && !(rb.Withdrawn && rb.IsKinematic))
            {
                rb.Body!.SetMassInertia(rb.Mass);
                rb.MassDirty = false;
            }

            if (!rb.IsKinematic)
            {
                _dynamicThisStep.Add(rb);
                AddMover(rb);
            }
            else if (!rb.Withdrawn)
            {
                anySeated = true;
            }
        }

        return anySeated;
    }

    /// <summary>
    /// A kinematic body reaches its transform's pose by the end of the step, moved by velocity, so that it
    /// pushes dynamic bodies it meets and is not reinserted into the broad phase every step. Its first pose
    /// and jumps longer than <see cref="TeleportDistance"/> are set directly. Overlaps are tested where a
    /// step starts, so a kinematic body enters a volume one step after its transform did.
    /// </summary>
    /// <remarks>
    /// A sleeping withdrawn body is first moved through the step it slept through, then takes the same values
    /// straight into its data: through the properties each write would wake it (and it has no shapes whose bounds
    /// a move must refresh).
    /// </remarks>
    private void FollowTransform(RigidBody rb, JHandle<RigidBodyData> handle, Transform t, long version)
    {
        // Sleeping or waking moves a body's data in Jitter2's lists: it is taken from the handle afresh after either.
        bool direct = false;
        if (rb.Withdrawn)
        {
            if (handle.Data.IsActive)
            {
                // Woken by a setting changed on it: Jitter2 moved it through the last step; back to sleep.
                Sleep(rb.Body!);
                rb.PoseStep = StepCount;
            }
            else
            {
                CatchUp(rb, ref handle.Data);
            }

            direct = !handle.Data.IsActive;
        }

        if (version == rb.SyncedVersion)
        {
            if (rb.Driven)
            {
                SetVelocities(rb, handle, direct, Vector3.Zero, Vector3.Zero);
                rb.Driven = false;
            }

            return;
        }

        var p = t.Position;
        var q = t.Rotation;
        Vector3 from = handle.Data.Position;
        if (rb.SyncedVersion == -1 || Vector3.DistanceSquared(p, from) > TeleportDistance * TeleportDistance)
        {
            if (direct)
            {
                ref var data = ref handle.Data;
                data.Position = p;
                data.Orientation = q;
            }
            else
            {
                var body = rb.Body!;
                body.Position = p;
                body.Orientation = q;
            }

            SetVelocities(rb, handle, direct, Vector3.Zero, Vector3.Zero);
            rb.Driven = false;
        }
        else
        {
            Quaternion current = handle.Data.Orientation;
            SetVelocities(rb, handle, direct, (p - from) / FixedStep, current == q ? Vector3.Zero : AngularVelocity(current, q) / FixedStep);
            rb.Driven = true;
        }

        rb.SyncedVersion = version;
    }

    private static void SetVelocities(RigidBody rb, JHandle<RigidBodyData> handle, bool direct, Vector3 velocity, Vector3 angularVelocity)
    {
        if (direct)
        {
            ref var data = ref handle.Data;
            data.Velocity = velocity;
            data.AngularVelocity = angularVelocity;
        }
        else
        {
            var body = rb.Body!;
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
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
        // The dynamic bodies as the step began: no game code runs between the masses and here (the pairing only
        // records, and the step runs none of ours), so none changed kind, and a crowd of kinematic walkers is not
        // read again.
        for (int i = 0; i < _dynamicThisStep.Count; i++)
        {
            var rb = _dynamicThisStep[i];
            var body = rb.Body!;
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

        // Not held until the next step: a removed body would be kept alive through a pause.
        _dynamicThisStep.Clear();
    }

    // Each collider's transform version for this sync, and whether its place in its body is as last synced, by
    // registry index.
    private long[] _versions = new long[64];
    private bool[] _seated = new bool[64];

    // Per collider, by registry index: its transform, and what its place in its body was last computed from.
    private SyncEntry[] _entries = new SyncEntry[64];

    /// <summary>
    /// A collider as the sync's first pass reads it, flat, so that the pass touches the transforms and not the
    /// colliders themselves. For a body's collider: the body's transform, the latest write stamp between the two,
    /// and the body's world scale when its place in the body was last computed. While those hold, moving the body
    /// leaves the shape as it was in its frame, and the sync passes it by. Body null: nothing known (a new, static
    /// or vanished collider).
    /// </summary>
    /// <remarks>
    /// It also holds what the collider's object hears and carries for the trigger pairing, and whether the collider
    /// is a trigger, as of the interest stamp <see cref="InterestStamp"/> (0: to be read from the object again; the
    /// object clears it whenever its behaviours change).
    /// </remarks>
    private struct SyncEntry
    {
        public Transform Placement;
        public Transform? Body;
        public long Below;
        public ulong Hears;
        public ulong Carries;
        public Vector3 BodyScale;
        public int InterestStamp;
        public bool IsTrigger;
    }

    /// <summary>A collider's object changed what it hears or carries, or the collider turned trigger or solid.</summary>
    internal void ForgetInterest(Collider c) => _entries[c.RegistryIndex].InterestStamp = 0;

    /// <summary>
    /// Brings every collider's copy of its object's trigger interest up to date, reading an object only where it
    /// changed, and returns what any collider's object hears and carries. A trigger none of whose pairs could be
    /// heard against these (a crowd's detectors for a player who is not there) is neither synced nor gathered in
    /// this step: no collider could pair with it, so the pairing is exactly as with it. It is synced in full in
    /// the first step in which a partner exists.
    /// </summary>
    private void RefreshInterest(out ulong heard, out ulong carried)
    {
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        var entries = _entries;
        int stamp;
        do
        {
            // Reading an object may give a partner type its bit, which changes what every object carries: again.
            stamp = _interest.Stamp;
            heard = 0;
            carried = 0;
            for (int i = 0; i < colliders.Length; i++)
            {
                ref var entry = ref entries[i];
                if (entry.InterestStamp != stamp)
                {
                    var c = colliders[i];
                    var obj = c.SceneObject;
                    _interest.Refresh(obj);
                    entry.Hears = obj.TriggerHears;
                    entry.Carries = obj.TriggerCarries;
                    entry.IsTrigger = c.IsTrigger;
                    entry.InterestStamp = stamp;
                }

                heard |= entry.Hears;
                carried |= entry.Carries;
            }
        }
        while (_interest.Stamp != stamp);
    }

    private static bool MayBeHeard(in SyncEntry entry, ulong heard, ulong carried) =>
        !entry.IsTrigger || TriggerInterest.Heard(entry.Hears, entry.Carries, heard, carried);

    /// <summary>Shapes from the transforms; before a step each collider also joins the trigger pairing.</summary>
    private void SyncColliders(bool gather)
    {
        if (gather)
        {
            // Whatever a failed step left gathered goes.
            Array.Clear(_boxColliders, 0, _grid.Count);
            _grid.Clear();
            _gatheredTriggers = 0;
        }

        // The versions first, in a loop that does nothing else: thousands of colliders and their transforms are
        // seldom in cache, and a loop of loads alone lets the processor fetch several of them at once. The same
        // walk tells a collider whose body alone moved (a walker's capsule and volumes, every step).
        int count = _colliders.Count;
        if (_versions.Length < count)
        {
            _versions = new long[Math.Max(count, _versions.Length * 2)];
            _seated = new bool[_versions.Length];
        }

        // Only a sync before a step leaves out the triggers no one could hear; a query's sync brings every collider up to date.
        ulong heard = TriggerInterest.Everything;
        ulong carried = TriggerInterest.Everything;
        if (gather)
        {
            RefreshInterest(out heard, out carried);
        }

        var colliders = CollectionsMarshal.AsSpan(_colliders);
        var versions = _versions;
        var seated = _seated;
        var entries = _entries;
        for (int i = 0; i < colliders.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            if (!MayBeHeard(entry, heard, carried))
            {
                continue;
            }

            var t = entry.Placement;
            if (entry.Body is not { } body)
            {
                versions[i] = t.Version;
                seated[i] = false;
                continue;
            }

            long below = t.VersionBelow(body, out long bodyVersion);
            versions[i] = Math.Max(below, bodyVersion);
            seated[i] = bodyVersion >= 0 && below == entry.Below && body.WorldScale == entry.BodyScale;
        }

        for (int i = 0; i < colliders.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            // The colliders themselves lie apart in memory; a trigger left out of this step is not worth the load.
            int ahead = i + CachePrefetch.Distance;
            if (ahead < colliders.Length && MayBeHeard(entries[ahead], heard, carried))
            {
                CachePrefetch.Object(colliders[ahead]);
            }

            if (!MayBeHeard(entry, heard, carried))
            {
                continue;
            }

            var c = colliders[i];
            long version = versions[i];
            if (c.ShapeDirty || version != c.SyncedVersion)
            {
                if (seated[i] && !c.ShapeDirty && c.Shape is not null)
                {
                    // Its body moved it: the shape in the body's frame is as it was.
                    c.SyncedVersion = version;
                }
                else
                {
                    SyncCollider(c, version, ref entries[i]);
                }
            }

            if (gather)
            {
                Gather(c, entry.Hears, entry.Carries, heard, carried);
            }
        }
    }

    private void SyncCollider(Collider c, long version, ref SyncEntry entry)
    {
        entry.Body = null;
        // The owner changes only with the hierarchy above the collider or a body joining or leaving there, and
        // each of those marks the shape dirty: a collider merely moved keeps its owner without a walk.
        var owner = c.ShapeDirty || c.Shape is null ? FindOwner(c) : c.Owner;
        if (owner != c.Owner)
        {
            Detach(c);
            c.Owner = owner;
        }

        var t = c.Placement;
        Vector3 position;
        Quaternion rotation;
        Vector3 scale;
        if (owner is null)
        {
            scale = Vector3.Abs(t.WorldScale);
            position = c.Center * scale;
            rotation = c.AxisRotation;
        }
        else
        {
            var bodyTransform = owner.Transform;
            PlaceInBody(c, bodyTransform, out position, out rotation, out scale);
            entry.Body = bodyTransform;
            entry.Below = t.VersionBelow(bodyTransform, out _);
            entry.BodyScale = bodyTransform.WorldScale;
        }

        if (IsVanishing(scale))
        {
            entry.Body = null;
            TakeOut(c);
            c.SyncedVersion = version;
            return;
        }

        c.IsOut = false;
        var shape = c.Shape;
        if (c.ShapeDirty || shape is null)
        {
            shape = Rebuild(c, owner, position, rotation, scale);
        }
        else if (Vector3.DistanceSquared(scale, c.ShapeScale) > 1e-10f
            || Vector3.DistanceSquared(position, c.ShapePosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, c.ShapeRotation)) < 0.9999999f)
        {
            Reshape(c, shape, position, rotation, scale);
        }

        if (owner is null)
        {
            var p = t.Position;
            var q = c.TurnMatters ? t.Rotation : Quaternion.Identity;
            c.FramePosition = p;
            c.FrameRotation = q;
            if (c.StaticBody is { } body)
            {
                // Each change re-inserts the body into the broad phase: change only what differs, and leave the
                // turn of a shape that looks the same at any turn (a spinning coin's sphere) alone.
                if (c.TurnMatters && (Quaternion)body.Orientation != q)
                {
                    body.Orientation = q;
                }

                if ((Vector3)body.Position != p)
                {
                    body.Position = p;
                }
            }
        }

        c.SyncedVersion = version;
    }

    /// <summary>
    /// A fresh shape for the collider. Solids go into their body (or a static body of their own) in Jitter2;
    /// triggers stay out of it, carried only by our own pairing.
    /// </summary>
    private ColliderShape Rebuild(Collider c, RigidBody? owner, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        RemoveShape(c);
        ColliderShape shape;
        if (_spareShapes[(int)c.Kind].TryPop(out var spare))
        {
            // A shape of this kind that some collider gave up, out of every body: sized and placed anew.
            shape = spare;
            shape.Collider = c;
            c.Resize(shape.OriginalShape, scale);
            shape.SetLocal(position, rotation);
        }
        else
        {
            shape = new ColliderShape(c, c.CreateShape(scale), position, rotation);
        }

        c.Shape = shape;
        c.ShapePosition = position;
        c.ShapeRotation = rotation;
        c.ShapeScale = scale;
        c.ShapeDirty = false;
        c.Dimensions = ShapeSize.Of(shape.OriginalShape);
        if (owner is not null)
        {
            owner.Attached.Add(c);
            c.CarrierIndex = owner.RegistryIndex;
            if (!c.IsTrigger)
            {
                // A withdrawn kinematic body (a walker just spawned far from every dynamic body) keeps its solids
                // out of Jitter2's tree until it rejoins.
                if (!(owner.Withdrawn && owner.IsKinematic))
                {
                    owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    c.InSpace = true;
                }

                owner.MassDirty = true;
            }
        }
        else if (!c.IsTrigger)
        {
            c.StaticBody ??= CreateStaticBody(c);
            c.StaticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.InSpace = true;
        }
        else if (c.StaticBody is not null)
        {
            // A static solid turned trigger: its empty body goes.
            ParkBody(c.StaticBody);
            c.StaticBody = null;
        }

        return shape;
    }

    /// <summary>
    /// The same shape at a new size or place in its body (a hit punch scales it every frame): resized where it is,
    /// so a warm punch allocates nothing, and re-placed at once in Jitter2's broad phase when it is a solid.
    /// </summary>
    private void Reshape(Collider c, ColliderShape shape, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (Vector3.DistanceSquared(scale, c.ShapeScale) > 1e-10f)
        {
            c.Resize(shape.OriginalShape, scale);
            c.ShapeScale = scale;
            c.Dimensions = ShapeSize.Of(shape.OriginalShape);
        }

        shape.SetLocal(position, rotation);
        c.ShapePosition = position;
        c.ShapeRotation = rotation;
        if (c.InSpace)
        {
            _space.DynamicTree.Update(shape);
            if (c.Owner is { } owner)
            {
                owner.MassDirty = true;
            }
        }
    }

    /// <summary>True when any axis of a collider's world scale is too small to carry a shape (or is not a number).</summary>
    private static bool IsVanishing(Vector3 scale) =>
        !(scale.X >= VanishingScale && scale.Y >= VanishingScale && scale.Z >= VanishingScale);

    /// <summary>
    /// Takes a collider scaled to (almost) nothing out of the physics world while it stays registered: it blocks
    /// and reports nothing. A fresh identity makes its old trigger pairs stale, so it sends no exit, and a
    /// fresh enter when it grows back.
    /// </summary>
    private void TakeOut(Collider c)
    {
        c.ShapeDirty = false;
        if (c.IsOut)
        {
            return;
        }

        Detach(c);
        c.PhysicsId = ++_nextId;
        c.IsOut = true;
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
        for (var x = c.Placement; x != bodyTransform; x = x.Parent!)
        {
            p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
            q = x.LocalRotation * q;
            s *= x.LocalScale;
        }

        var bodyScale = bodyTransform.WorldScale;
        position = p * bodyScale;
        rotation = Quaternion.Normalize(q);
        scale = Vector3.Abs(s * bodyScale);
    }

    private JBody CreateStaticBody(Collider c)
    {
        // A parked body may come from a moving user: everything a static collider's contacts read is set here.
        var body = TakeBody();
        body.MotionType = MotionType.Static;
        body.Friction = StaticFriction;
        body.Restitution = 0f;
        body.EnableCcd = false;
        body.Orientation = JQuaternion.Identity;
        body.Tag = c;
        return body;
    }

    /// <summary>Takes the collider's shape out of whatever body carries it.</summary>
    private void Detach(Collider c)
    {
        RemoveShape(c);
        if (c.StaticBody is not null)
        {
            ParkBody(c.StaticBody);
            c.StaticBody = null;
        }
    }

    private void RemoveShape(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }

        if (c.Owner?.Body is { } body && c.Owner.Attached.Remove(c))
        {
            if (c.InSpace)
            {
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Owner.MassDirty = true;
            }
        }
        else if (c.InSpace)
        {
            c.StaticBody?.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }

        c.InSpace = false;
        c.CarrierIndex = -1;
        _spareShapes[(int)c.Kind].Push(c.Shape);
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
