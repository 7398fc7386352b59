using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// A subscription made for the life of a behaviour's object and tied to it in the same call: only the object's
/// lifetime holds the handle, so it is disposed once, and then serves a later subscription of the same kinds on
/// this thread, together with its observer (a <see cref="PooledWatch{T, TState}"/>). Objects spawned by the
/// hundred subscribe anew in every life; this way a life costs no new subscription objects once warm.
/// </summary>
internal static class OwnedSubscription<T, TOwner>
    where TOwner : Behaviour
{
    /// <summary>Registers <paramref name="onNext"/> with <paramref name="source"/> until <paramref name="owner"/>'s object is removed.</summary>
    /// <returns>The observer now registered, or null when the source has completed (nothing is registered then).</returns>
    public static Observer<T>? Start(Publisher<T> source, TOwner owner, Action<T, TOwner> onNext)
    {
        var watch = PooledWatch<T, TOwner>.Start(source, owner, onNext);
        if (watch is null)
        {
            return null;
        }

        owner.SceneObject.AddToLifetime(watch);
        return watch.ActiveObserver;
    }
}
