using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>Settings for a tween just made; each returns the tween so calls chain. Set them before the tween starts.</summary>
public static class TweenSettings
{
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before the change starts.</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Ends the tween, without completing it, as soon as <paramref name="owner"/> is destroyed.</summary>
    public static T TiedTo<T>(this T tween, SceneObject owner) where T : Tween
    {
        tween.TiedObject = owner;
        return tween;
    }

    /// <summary>Ends the tween, without completing it, as soon as the behaviour's object is destroyed.</summary>
    public static T TiedTo<T>(this T tween, Behaviour owner) where T : Tween => tween.TiedTo(owner.SceneObject);

    /// <summary>
    /// The caller keeps no reference to the tween: once it has ended (completed or killed), the system reuses the
    /// object for a later tween of its kind. A recyclable sequence takes its steps with it. Effects made by the
    /// hundred (hit flashes, shakes, pop-ups) use it so that playing them allocates nothing once warm.
    /// </summary>
    public static T Recyclable<T>(this T tween) where T : Tween
    {
        tween.IsRecyclable = true;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once the tween has reached its end value (not when killed).</summary>
    public static T WhenCompleted<T>(this T tween, Action action) where T : Tween
    {
        tween.AddCompletion(action);
        return tween;
    }

    /// <summary>As <see cref="WhenCompleted{T}(T, Action)"/>, passing <paramref name="state"/> so the callback need capture nothing.</summary>
    public static T WhenCompleted<T, TState>(this T tween, TState state, Action<TState> action) where T : Tween
    {
        tween.AddCompletion(state, action);
        return tween;
    }
}
