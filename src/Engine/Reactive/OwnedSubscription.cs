using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// A subscription made for the life of a behaviour's object and tied to it in the same call: only the object's
/// lifetime holds the handle, so it is disposed once, and then serves a later subscription of the same kinds on
/// this thread, together with its observer. Objects spawned by the hundred subscribe anew in every life; this
/// way a life costs no new subscription objects once warm.
/// </summary>
internal sealed class OwnedSubscription<T, TOwner> : IDisposable
    where TOwner : Behaviour
{
    [ThreadStatic]
    private static OwnedSubscription<T, TOwner>? t_free;

    private readonly OwnedObserver _observer = new();
    private Publisher<T>? _source;
    private OwnedSubscription<T, TOwner>? _nextFree;

    /// <summary>Registers <paramref name="onNext"/> with <paramref name="source"/> until <paramref name="owner"/>'s object is removed.</summary>
    /// <returns>The observer now registered, or null when the source has completed (nothing is registered then).</returns>
    public static Observer<T>? Start(Publisher<T> source, TOwner owner, Action<T, TOwner> onNext)
    {
        if (source.IsCompleted)
        {
            return null;
        }

        var subscription = t_free ?? new OwnedSubscription<T, TOwner>();
        t_free = subscription._nextFree;
        subscription._nextFree = null;
        subscription._source = source;
        subscription._observer.Owner = owner;
        subscription._observer.OnNextAction = onNext;
        source.AttachOwned(subscription._observer);
        owner.SceneObject.AddToLifetime(subscription);
        return subscription._source is null ? null : subscription._observer;
    }

    public void Dispose()
    {
        if (_source is not { } source)
        {
            return;
        }

        _source = null;
        source.Detach(_observer);
        _observer.Owner = null;
        _observer.OnNextAction = null;

        // A completed R3 observer stays closed for good: that pair is let go.
        if (!_observer.IsDisposed)
        {
            _nextFree = t_free;
            t_free = this;
        }
    }

    private sealed class OwnedObserver : Observer<T>
    {
        public TOwner? Owner;
        public Action<T, TOwner>? OnNextAction;

        protected override void OnNextCore(T value) => OnNextAction?.Invoke(value, Owner!);

        protected override void OnErrorResumeCore(Exception error) => ObservableSystem.GetUnhandledExceptionHandler()(error);

        protected override void OnCompletedCore(Result result)
        {
            if (result.IsFailure)
            {
                ObservableSystem.GetUnhandledExceptionHandler()(result.Exception);
            }
        }
    }
}
