/*
 * Drives the Alpha of an IAlphaTarget in a straight line between two values, reading and writing
 * through the target while the base classes keep the time.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tweening;

/// <summary>Fades a text's or image's opacity.</summary>
public sealed class AlphaTween : ValueTween<float>
{
    private IAlphaTarget _target;

    internal AlphaTween(TweenSystem system, IAlphaTarget target, float to, float duration)
        : base(system, to, duration)
    {
        _target = target;
        // A target that is not a Behaviour gives null here, so no object is watched and no removal
        // ends the fade.
        WatchTarget((target as Behaviour)?.SceneObject);
    }

    public override object? Target => _target;

    internal AlphaTween Renew(IAlphaTarget target, float to, float duration)
    {
        // Resetting comes first because Tween's reset clears the watched object, which is set
        // again below.
        Renew(to, duration);
        _target = target;
        WatchTarget((target as Behaviour)?.SceneObject);
        return this;
    }

    protected override float Read() => _target.Alpha;

    protected override void Write(float value) => _target.Alpha = value;

    protected override float Interpolate(float from, float to, float progress) => from + ((to - from) * progress);
}
