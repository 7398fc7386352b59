using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
/// Only solids live in Jitter2; triggers are paired by our own grid (<see cref="BoxGrid"/>) where each step starts.
/// Bodies only join or leave the simulation between steps. Main thread only.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem, IDisposable
{
    /// <summary>Seconds of simulated time per step.</summary>
    public const float FixedStep = 1f / 60f;

    public const int MaxStepsPerFrame = 3;

    /// <summary>A kinematic body moved further than this (world units) in one step is placed, not swept there.</summary>
    public const float TeleportDistance = 2f;

    /// <summary>
    /// World scale (per axis) below which a collider leaves the physics world until it grows again: scale-ins,
    /// shrinking deaths and hidden zones pass through zero at run time.
    /// </summary>
    public const float VanishingScale = 1e-4f;

    // Frame times that are a hair short of a step still run one (float sums of 1/60 drift).
    private const double StepTolerance = 1e-5;

    // Friction of a collider without a body (Jitter2's own default, which static colliders always had).
    private const float StaticFriction = 0.2f;

    private static readonly DynamicTree.RayCastFilterPre SolidOnly = static proxy =>
        proxy is ColliderShape { Collider: { IsTrigger: false, PhysicsId: not 0, IsDestroyed: false } };

    private readonly JWorld _space;
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _scratch = [];
    private readonly Stack<JBody> _spareBodies = [];

    // Shapes out of every body, by kind, for the next collider of that kind to build: colliders come and go
    // by the hundred (spawned copies reused or not, scale-ins, triggers switched) and each build would allocate.
    private readonly Stack<ColliderShape>[] _spareShapes = [new(), new(), new()];
    private double _accumulator;
    private int _nextId;
    private bool _inStep;

    public PhysicsSystem()
    {
        _space = new JWorld
        {
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new SolidFilter(),
        };

        _space.DynamicTree.Filter = static (a, b) => a is not RigidBodyShape sa || b is not RigidBodyShape sb || MayMeet(sa, sb);
    }

    /// <summary>
    /// Whether two solids can ever block each other (triggers never enter Jitter2's tree). Pairs that cannot are
    /// kept out of the tree's pair set altogether, so they cost nothing per step: colliders without a moving body,
    /// and solids of which neither body is dynamic (a crowd of kinematic walkers, whose contacts would push
    /// nothing). A shape is rebuilt, and so paired afresh, when its body changes between kinematic and dynamic.
    /// </summary>
    private static bool MayMeet(RigidBodyShape sa, RigidBodyShape sb)
    {
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb || (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static))
        {
            return false;
        }

        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic
            || sa is not ColliderShape || sb is not ColliderShape;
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

    /// <summary>
    /// Trigger pairs overlapping after the last step that a receiver on either side hears: pairs nobody would act
    /// on (see <see cref="Core.HearsTriggersFromAttribute"/>) are not counted.
    /// </summary>
    public int TriggerPairCount => _previousPairs.Count;

    /// <summary>The heard trigger pairs overlapping after the last step (as <see cref="TriggerPairCount"/> counts them).</summary>
    internal IReadOnlyList<TriggerPair> TriggerPairs => _previousPairs;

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
            SyncColliders(gather: false);
        }

        var dir = Vector3.Normalize(direction);
        ColliderShape? shape = null;
        Vector3 normal = default;
        float lambda = maxDistance;
        if (_space.DynamicTree.RayCast(origin, dir, maxDistance, SolidOnly, null, out var proxy, out var treeNormal, out float treeLambda)
            && proxy is ColliderShape treeShape)
        {
            shape = treeShape;
            normal = treeNormal;
            lambda = treeLambda;
        }

        RaycastWithdrawn(origin, dir, ref lambda, ref shape, ref normal);
        if (shape is null)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    public void Dispose() => _space.Dispose();

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.Physics];

    protected internal override void OnStage(FrameStage stage, float deltaTime)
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
        collider.IsOut = false;
        collider.Owner = null;
        collider.ShapeDirty = true;
        collider.SyncedVersion = -1;
        collider.RegistryIndex = _colliders.Count;
        if (_entries.Length == _colliders.Count)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_colliders.Count] = new SyncEntry { Placement = collider.Placement };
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
        // The sync's entry moves with the collider that takes the hole.
        int last = _colliders.Count - 1;
        _entries[collider.RegistryIndex] = _entries[last];
        _entries[last] = default;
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
        var jbody = TakeBody();
        body.Configure(jbody);

        // A kinematic body starts withdrawn, its solids built straight out of Jitter2's tree: the seating before
        // its first step puts them in if a dynamic body is near, instead of taking them out again if none is.
        body.Withdrawn = body.IsKinematic && WithdrawsIdleSolids;
        jbody.Position = body.Transform.Position;
        jbody.Orientation = body.Transform.Rotation;
        body.RegistryIndex = _bodies.Count;
        if (_bodyEntries.Length == _bodies.Count)
        {
            Array.Resize(ref _bodyEntries, _bodyEntries.Length * 2);
        }

        _bodyEntries[_bodies.Count] = new BodyEntry(body.Transform, jbody.Handle);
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
        ParkBody(jbody);

        // The sync's entry moves with the body that takes the hole.
        int last = _bodies.Count - 1;
        _bodyEntries[body.RegistryIndex] = _bodyEntries[last];
        _bodyEntries[last] = default;
        SwapRemove(_bodies, body.RegistryIndex);
        body.RegistryIndex = -1;
    }

    /// <summary>
    /// A Jitter2 body for a new user: a parked one if any is left (woken from the step's start, as a new body
    /// starts awake), else a new one.
    /// </summary>
    private JBody TakeBody()
    {
        if (!_spareBodies.TryPop(out var body))
        {
            return _space.CreateRigidBody();
        }

        body.SetActivationState(true);
        return body;
    }

    /// <summary>
    /// Keeps a body that lost its last user for the next one instead of removing it from Jitter2: made static it
    /// leaves the simulated set, without shapes it is in no broad phase and touches nothing, and the next user
    /// sets every property it relies on. Enemies come and go by the hundred, and a removal is dear. Asleep, it
    /// costs Jitter2's step nothing (deactivation is off, so it would otherwise stay in the active set for good).
    /// </summary>
    private void ParkBody(JBody body)
    {
        if (body.Shapes.Count != 0 || body.Contacts.Count != 0 || body.Constraints.Count != 0)
        {
            // Only our own shapes are ever put on a body; this one carries something else, so it goes.
            _space.Remove(body);
            return;
        }

        // Static clears the velocities and queued forces too.
        body.MotionType = MotionType.Static;
        body.Tag = null;
        Sleep(body);
        _spareBodies.Push(body);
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
            var attached = rb.Attached;
            for (int i = 0; i < attached.Count; i++)
            {
                attached[i].CarrierIndex = index;
            }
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
        // Bodies take their poses before new shapes join them: a shape enters the broad phase where its body is,
        // and an object spawned and moved in one frame must not enter it at the spawn point.
        SyncBodies();
        SyncColliders(gather: true);
        SeatKinematicSolids(anySeated: UpdateMasses());
        FindTriggerPairs();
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
}
