using System.Numerics;
using Jitter2.Dynamics;
using Vexo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexo.Engine.Physics;

/// <summary>
/// Puts its object, and the colliders on it and below it, under physics. A dynamic body is moved by the
/// simulation and its pose is written to the transform after each step; a kinematic body follows its
/// transform (moved by code) and pushes dynamic bodies without being pushed. Velocities are in world units
/// per second; drag values are per second (velocity falls by a factor e^-drag each second).
/// </summary>
public sealed class RigidBody : Behaviour
{
    [LevelField(Range = NumberRange.Positive)]
    private float _mass = 1f;

    [LevelField(Range = NumberRange.ZeroOrMore)]
    private float _drag;

    [LevelField(Range = NumberRange.ZeroOrMore)]
    private float _angularDrag = 0.05f;

    [LevelField]
    private bool _useGravity = true;

    [LevelField]
    private bool _isKinematic;

    [LevelField]
    private MotionLocks _locks;

    [LevelField]
    private bool _continuousCollision;

    [LevelField(Range = NumberRange.ZeroOrMore)]
    private float _friction = 0.2f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            }

            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls by e^-drag each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// A kinematic body follows its transform and is not moved by forces or contacts. Switching either way
    /// clears the velocities; switching it off lets the simulation move the body from where it is.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;

            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                ApplyLocks();
                Body.Velocity = Vector3.Zero;
                Body.AngularVelocity = Vector3.Zero;
                Driven = false;

                // Take the transform as it is now, whatever it was moved by.
                SyncedVersion = -1;

                // Pairs between solids of two non-dynamic bodies are kept out of the broad phase: pair afresh.
                foreach (var c in Attached)
                {
                    c.ShapeDirty = true;
                }
            }
        }
    }

    /// <summary>
    /// World axes a dynamic body may not move along or turn about (a character that must never tip locks
    /// rotation). A kinematic body follows its transform whatever its locks.
    /// </summary>
    public MotionLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            ApplyLocks();
        }
    }

    /// <summary>Swept collision for fast bodies (shots), so they cannot pass through thin targets in one step.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            if (Body is not null)
            {
                Body.Friction = value;
            }
        }
    }

    /// <summary>
    /// World units per second. A kinematic body reports how fast its transform moved it in the last step;
    /// setting the velocity of a kinematic body has no effect (it follows its transform).
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Radians per second about world axes; for a kinematic body, like <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    public float Speed => Velocity.Length();

    internal JBody? Body { get; set; }

    internal long SyncedVersion { get; set; } = -1;

    internal bool MassDirty { get; set; } = true;

    /// <summary>Place in the physics system's list, -1 outside it.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>True while the physics body of a kinematic one is moving by velocity towards its transform's pose.</summary>
    internal bool Driven { get; set; }

    /// <summary>
    /// True while a kinematic body's solids are out of Jitter2's broad phase because no dynamic body is near;
    /// its Jitter2 body then sleeps and is moved by the physics system between steps.
    /// </summary>
    internal bool Withdrawn { get; set; }

    /// <summary>While withdrawn and asleep: the physics step count its Jitter2 pose has been moved up to.</summary>
    internal long PoseStep { get; set; }

    /// <summary>Colliders whose shapes this body carries.</summary>
    internal List<Collider> Attached { get; } = [];

    /// <summary>Changes the velocity at once by <paramref name="change"/>, whatever the mass. Kinematic bodies ignore it.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!_isKinematic)
        {
            Velocity += change;
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / <see cref="Mass"/>. Kinematic bodies ignore it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!_isKinematic)
        {
            Velocity += impulse / _mass;
        }
    }

    /// <summary>A force in newtons applied over the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force)
    {
        if (!_isKinematic && Body is not null)
        {
            Jitter2.LinearMath.JVector f = force;
            Body.AddForce(f);
        }
    }

    internal static MotionAxes ToAllowedMotion(MotionLocks locks)
    {
        var allowed = MotionAxes.All;
        if ((locks & MotionLocks.PositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((locks & MotionLocks.PositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((locks & MotionLocks.PositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((locks & MotionLocks.RotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((locks & MotionLocks.RotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((locks & MotionLocks.RotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    /// <summary>Per-step damping factor for a per-second drag: 1 - e^(-drag x step).</summary>
    internal static float StepDamping(float dragPerSecond) => 1f - MathF.Exp(-dragPerSecond * PhysicsSystem.FixedStep);

    /// <summary>Copies the settings and the pending velocities onto a freshly created physics body.</summary>
    internal void Configure(JBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        ApplyLocks();
        body.EnableCcd = _continuousCollision;
        body.Friction = _friction;
        body.Restitution = 0f;
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }

        SyncedVersion = -1;
        MassDirty = true;
        Withdrawn = false;
    }

    /// <summary>Keeps the velocities for a later activation and forgets the physics body.</summary>
    internal void Release()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }

        Body = null;
    }

    protected internal override void OnActivated() => World.GetSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDeactivated() => World.FindSystem<PhysicsSystem>()?.Remove(this);

    /// <summary>Locks hold a dynamic body; a kinematic one goes wherever its transform goes.</summary>
    private void ApplyLocks()
    {
        if (Body is not null)
        {
            Body.AllowedMotion = _isKinematic ? MotionAxes.All : ToAllowedMotion(_locks);
        }
    }

    private void ApplyDamping()
    {
        if (Body is not null)
        {
            Body.Damping = (StepDamping(_drag), StepDamping(_angularDrag));
        }
    }
}
