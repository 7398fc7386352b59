using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// Swings two legs about their own x axes, opposite to each other, with the body's horizontal speed: the
/// speed is read from how far this object's world position moved since the last frame (so it works for
/// bodies moved by physics, tweens or code alike), smoothed over a few frames. A step cycle covers
/// <c>_strideLength</c> units; the swing reaches <c>_swingAngle</c> degrees at <c>_fullSwingSpeed</c>.
/// Switching the behaviour off (<see cref="Behaviour.Enabled"/> false) puts the legs back at rest.
/// </summary>
public sealed class LegAnimation : Behaviour, IAnimated
{
    private const float SpeedSmoothing = 12f;

    [LevelField]
    private Transform? _leftLeg;

    [LevelField]
    private Transform? _rightLeg;

    [LevelField]
    private readonly float _swingAngle = 35f;

    [LevelField]
    private readonly float _strideLength = 1.2f;

    [LevelField]
    private readonly float _fullSwingSpeed = 4f;

    private Quaternion _leftRest = Quaternion.Identity;
    private Quaternion _rightRest = Quaternion.Identity;
    private bool _hasRest;
    private Vector3 _previousPosition;
    private bool _hasPrevious;
    private float _phase;
    // The legs carry this behaviour's swing (false after a rest or a change of legs).
    private bool _posed;

    /// <summary>The smoothed horizontal speed of the body, world units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The left leg's swing this frame in degrees (the right leg swings the other way).</summary>
    public float SwingDegrees { get; private set; }

    /// <summary>Sets the legs (for code-built characters), recording their current local rotations as rest.</summary>
    public void SetLegs(Transform? leftLeg, Transform? rightLeg)
    {
        RestoreRest();
        _posed = false;
        _leftLeg = leftLeg;
        _rightLeg = rightLeg;
        _hasRest = false;
        CaptureRest();
    }

    int IAnimated.AnimationSlot { get; set; } = -1;

    void IAnimated.Animate(float deltaTime)
    {
        CaptureRest();
        var position = Transform.Position;
        if (!_hasPrevious || deltaTime <= 0f)
        {
            _previousPosition = position;
            _hasPrevious = true;
            return;
        }

        var moved = position - _previousPosition;
        _previousPosition = position;
        float measured = new Vector2(moved.X, moved.Z).Length() / deltaTime;
        Speed += (measured - Speed) * Math.Clamp(deltaTime * SpeedSmoothing, 0f, 1f);

        _phase += Speed * deltaTime / MathF.Max(_strideLength, 1e-3f) * (2f * MathF.PI);
        if (_phase > 2f * MathF.PI)
        {
            _phase -= 2f * MathF.PI;
        }

        float amount = _fullSwingSpeed > 0f ? MathF.Min(1f, Speed / _fullSwingSpeed) : 1f;
        float swing = _swingAngle * amount * MathF.Sin(_phase);
        if (swing == SwingDegrees && _posed)
        {
            // Standing still: the legs are where the last frame put them.
            return;
        }

        SwingDegrees = swing;
        _posed = true;

        // The legs turn by opposite angles about x: one sine and cosine serve both.
        var (sin, cos) = MathF.SinCos(swing * Rotations.DegToRad * 0.5f);
        Swing(_leftLeg, _leftRest, sin, cos);
        Swing(_rightLeg, _rightRest, -sin, cos);
    }

    void IAnimated.PrefetchParts()
    {
        CachePrefetch.Rest(this);
        CachePrefetch.Object(Transform);
        CachePrefetch.Object(_leftLeg);
        CachePrefetch.Object(_rightLeg);
    }

    protected internal override void OnCreated() => CaptureRest();

    protected internal override void OnActivated()
    {
        _hasPrevious = false;
        World.GetSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDeactivated()
    {
        World.GetSystem<AnimationSystem>().Remove(this);
        RestoreRest();
        _posed = false;
        Speed = 0f;
        SwingDegrees = 0f;
    }

    // Half-angle sine and cosine of the turn about x.
    private static void Swing(Transform? leg, Quaternion rest, float sin, float cos)
    {
        if (leg is not null && !leg.IsOwnerRemoved)
        {
            leg.LocalRotation = rest * new Quaternion(sin, 0f, 0f, cos);
        }
    }

    private void CaptureRest()
    {
        if (_hasRest)
        {
            return;
        }

        _leftRest = _leftLeg?.LocalRotation ?? Quaternion.Identity;
        _rightRest = _rightLeg?.LocalRotation ?? Quaternion.Identity;
        _hasRest = true;
    }

    private void RestoreRest()
    {
        if (!_hasRest)
        {
            return;
        }

        if (_leftLeg is { SceneObject.IsRemoved: false })
        {
            _leftLeg.LocalRotation = _leftRest;
        }

        if (_rightLeg is { SceneObject.IsRemoved: false })
        {
            _rightLeg.LocalRotation = _rightRest;
        }
    }
}
