/*
 * Drives all three axes of a transform's world position along a straight line, so anything else
 * that sets the position during the move is overwritten at the next step.
 */
using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>Moves a transform's world position.</summary>
public sealed class PositionTween : ValueTween<Vector3>
{
    private Transform _target;

    internal PositionTween(TweenSystem system, Transform target, Vector3 to, float duration)
        : base(system, to, duration)
    {
        _target = target;
        WatchTarget(target.SceneObject);
    }

    public override object? Target => _target;

    internal PositionTween Renew(Transform target, Vector3 to, float duration)
    {
        Renew(to, duration);
        _target = target;
        WatchTarget(target.SceneObject);
        return this;
    }

    protected override Vector3 Read() => _target.Position;

    protected override void Write(Vector3 value) => _target.Position = value;

    /// <summary>
    /// Progress is not clamped, so an overshooting ease passes the end: from 0 to 10 on an axis,
    /// 1.1 gives 11.
    /// </summary>
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + ((to - from) * progress);
}
