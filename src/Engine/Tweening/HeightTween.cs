/*
 * Drives only the Y of a transform's world position, so another tween or game code can move X and
 * Z during the same frames.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>Moves a transform's world height alone; the horizontal position stays whatever else sets it.</summary>
public sealed class HeightTween : ValueTween<float>
{
    private Transform _target;

    internal HeightTween(TweenSystem system, Transform target, float to, float duration)
        : base(system, to, duration)
    {
        _target = target;
        WatchTarget(target.SceneObject);
    }

    public override object? Target => _target;

    internal HeightTween Renew(Transform target, float to, float duration)
    {
        // Must precede WatchTarget: the reset in Tween drops the watched object, and the tween
        // would then outlive its target's removal.
        Renew(to, duration);
        _target = target;
        WatchTarget(target.SceneObject);
        return this;
    }

    protected override float Read() => _target.Position.Y;

    protected override void Write(float value)
    {
        // The position is read afresh at each write, so X and Z keep what others set since the
        // last step; a stored copy would undo their moves.
        var p = _target.Position;
        p.Y = value;
        _target.Position = p;
    }

    protected override float Interpolate(float from, float to, float progress) => from + ((to - from) * progress);
}
