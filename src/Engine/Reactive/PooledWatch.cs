using R3;

namespace Vexo.Engine.Reactive;

/// <summary>
/// Subscriptions that end early and come back for the next one: the same shape as R3's state-passing
/// <c>Subscribe</c>, but on one of our publishers the handle and its observer are kept once disposed and serve a
/// later watch of the same kinds on this thread. Things that watch each other for a while, many times a minute
/// (a turret's range and the enemies passing through it), cost nothing once warm this way.
/// </summary>
public static class PooledWatch
{
    /// <summary>
    /// Calls <paramref name="onNext"/> with each value and <paramref name="state"/> until the handle is disposed.
    /// The handle is reused after its disposal: keep it in one place and dispose it once. On a source that is not
    /// a <see cref="Publisher{T}"/> this is R3's state-passing subscription.
    /// </summary>
    public static IDisposable Watch<T, TState>(this Observable<T> source, TState state, Action<T, TState> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        if (source is not Publisher<T> publisher)
        {
            return source.Subscribe(state, onNext);
        }

        return PooledWatch<T, TState>.Start(publisher, state, onNext) ?? Disposable.Empty;
    }
}

/// <summary>One pooled watch: a handle and its observer, which is never disposed itself so that it can serve again.</summary>
internal sealed class PooledWatch<T, TState> : IDisposable
{
    [ThreadStatic]
    private static PooledWatch<T, TState>? t_free;

    private readonly WatchObserver _observer = new();
    private Publisher<T>? _source;
    private PooledWatch<T, TState>? _nextFree;

    /// <summary>The observer while the watch is on, null once it is disposed.</summary>
    public Observer<T>? ActiveObserver => _source is null ? null : _observer;

    /// <summary>Registers <paramref name="onNext"/> with <paramref name="source"/>; null when the source has completed (nothing is registered then).</summary>
    public static PooledWatch<T, TState>? Start(Publisher<T> source, TState state, Action<T, TState> onNext)
    {
        if (source.IsCompleted)
        {
            return null;
        }

        var watch = t_free ?? new PooledWatch<T, TState>();
        t_free = watch._nextFree;
        watch._nextFree = null;
        watch._source = source;
        watch._observer.State = state;
        watch._observer.OnNextAction = onNext;
        source.AttachOwned(watch._observer);
        return watch;
    }

    public void Dispose()
    {
        if (_source is not { } source)
        {
            return;
        }

        _source = null;
        source.Detach(_observer);
        _observer.State = default;
        _observer.OnNextAction = null;

        // A completed R3 observer stays closed for good: that pair is let go.
        if (!_observer.IsDisposed)
        {
            _nextFree = t_free;
            t_free = this;
        }
    }

    private sealed class WatchObserver : Observer<T>
    {
        public TState? State;
        public Action<T, TState>? OnNextAction;

        protected override void OnNextCore(T value) => OnNextAction?.Invoke(value, State!);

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
