using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>
/// Turns a transform's world rotation to Euler angles in degrees by interpolating the angles themselves, so
/// the full angle given is travelled: from 0 to 720 about an axis is two whole turns. The start angles are
/// the current world angles, each in [0, 360).
/// </summary>
public sealed class RotationTween : ValueTween<Vector3>
{
    private Transform _target;

    internal RotationTween(TweenSystem system, Transform target, Vector3 eulerTo, float duration)
        : base(system, eulerTo, duration)
    {
        _target = target;
        WatchTarget(target.SceneObject);
    }

    public override object? Target => _target;

    internal RotationTween Renew(Transform target, Vector3 eulerTo, float duration)
    {
        Renew(eulerTo, duration);
        _target = target;
        WatchTarget(target.SceneObject);
        return this;
    }

    protected override Vector3 Read() => _target.EulerAngles;

    protected override void Write(Vector3 value) => _target.Rotation = Rotations.FromEuler(value);

    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + ((to - from) * progress);
}
