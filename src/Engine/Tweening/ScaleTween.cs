/*
 * Drives a transform's LocalScale, each axis on its own, so a uniform or a lopsided change works
 * the same way.
 */
using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>Changes a transform's local scale.</summary>
public sealed class ScaleTween : ValueTween<Vector3>
{
    private Transform _target;

    internal ScaleTween(TweenSystem system, Transform target, Vector3 to, float duration)
        : base(system, to, duration)
    {
        _target = target;
        WatchTarget(target.SceneObject);
    }

    public override object? Target => _target;

    internal ScaleTween Renew(Transform target, Vector3 to, float duration)
    {
        // Clears the last use's state, the watched object and its generation included, so the new
        // target has to be linked after it.
        Renew(to, duration);
        _target = target;
        WatchTarget(target.SceneObject);
        return this;
    }

    protected override Vector3 Read() => _target.LocalScale;

    protected override void Write(Vector3 value) => _target.LocalScale = value;

    /// <summary>
    /// Can leave the range between the ends: shrinking from 1 to 0 with progress 1.1 gives -0.1, a
    /// briefly mirrored scale.
    /// </summary>
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => from + ((to - from) * progress);
}
