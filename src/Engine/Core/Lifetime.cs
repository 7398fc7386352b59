namespace Vexo.Engine.Core;

/// <summary>Ties subscriptions to the scene object that made them.</summary>
public static class Lifetime
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is removed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        owner.AddToLifetime(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when the behaviour's object is removed.</summary>
    public static T AddTo<T>(this T disposable, Behaviour owner) where T : IDisposable
    {
        owner.SceneObject.AddToLifetime(disposable);
        return disposable;
    }
}
