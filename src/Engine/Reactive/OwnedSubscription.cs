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

/// <summary>Subscriptions for an object's life on any observable, allocation-free where the source is one of ours.</summary>
public static class OwnedSubscriptions
{
    /// <summary>
    /// Calls <paramref name="onNext"/> with each value and <paramref name="owner"/> until the owner's object is
    /// removed, as R3's state-passing <c>Subscribe</c> tied to the owner would; a reactive value publishes its
    /// current value first. On our publishers and values it allocates nothing once warm.
    /// </summary>
    public static void SubscribeFor<T, TOwner>(this Observable<T> source, TOwner owner, Action<T, TOwner> onNext)
        where TOwner : Behaviour
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(onNext);
        switch (source)
        {
            case Publisher<T> publisher:
                publisher.SubscribeFor(owner, onNext);
                break;
            case ReactiveValue<T> value:
                value.SubscribeFor(owner, onNext);
                break;
            case ReadOnlyReactiveValue<T> view:
                view.SubscribeFor(owner, onNext);
                break;
            default:
                source.Subscribe(owner, onNext).AddTo(owner);
                break;
        }
    }
}
