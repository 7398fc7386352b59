using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// A scene object's once-a-frame stream. It delivers as <see cref="Publisher{T}"/> does: to the subscribers that
/// came before the frame's delivery started, in subscription order; one added during a delivery gets the next
/// frame, one removed during it gets nothing more. It is an R3 observable for any operator, and its own
/// <see cref="Where{TState}"/>, <see cref="FrameFilter{TState}.ThrottleFirst(TimeSpan, TimeProvider)"/> and
/// state-passing <c>Subscribe</c> run as one step per subscriber instead of a chain of observers, since the
/// per-frame behaviour of thousands of objects runs through them. An error thrown by a filter or a callback goes to
/// R3's unhandled-error handler, as from R3's own operators, and the subscription stays.
/// </summary>
public sealed class FrameStream : Observable<Unit>, IFreshState
{
    private DeliveryList<FrameSink> _sinks = new();

    // The subscriber when it is the only one (most objects' streams have one): a frame reaches it without a trip
    // through the list's array, one load fewer for each of thousands of objects.
    private FrameSink? _lone;

    public bool HasObservers => _sinks.HasAny;

    public bool IsCompleted => _sinks.IsCompleted;

    /// <summary>The frames for which <paramref name="predicate"/> holds, read at each subscriber's turn.</summary>
    public FrameFilter<TState> Where<TState>(TState state, Func<Unit, TState, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return new FrameFilter<TState>(this, state, predicate);
    }

    /// <summary>Calls <paramref name="onNext"/> with <paramref name="target"/> every frame.</summary>
    public IDisposable Subscribe<TTarget>(TTarget target, Action<Unit, TTarget> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return Attach(new CallSink<TTarget>(target, onNext));
    }

    /// <summary>
    /// Calls <paramref name="onNext"/> with <paramref name="owner"/> every frame until the owner's object is removed
    /// (the subscription is tied to it here). Once warm, subscribing this way allocates nothing.
    /// </summary>
    public void SubscribeFor<TOwner>(TOwner owner, Action<Unit, TOwner> onNext)
        where TOwner : Behaviour
    {
        ArgumentNullException.ThrowIfNull(onNext);
        var sink = OwnedCallSink<TOwner>.Take(owner, onNext);
        Attach(sink);
        owner.SceneObject.AddToLifetime(sink);
    }

    // The links a frame follows from here to its only subscriber's work, each named for loading while the update
    // pass is a few objects before this one (see World.PrefetchUpdateAhead). A stream with several subscribers
    // names nothing: few streams have several.
    internal void PrefetchSubscriber() => CachePrefetch.Object(_lone);

    internal void PrefetchSubscriberTarget() => CachePrefetch.Object(_lone?.Target);

    internal void PrefetchTargetWork() => CachePrefetch.Object((_lone?.Target as Behaviour)?.FrameWorkHint);

    /// <summary>One frame, to every subscriber in order.</summary>
    internal void Publish()
    {
        if (_sinks.IsCompleted || _sinks.IsEmpty)
        {
            return;
        }

        if (_lone is { } lone)
        {
            _sinks.EnterDelivery();
            try
            {
                lone.Run();
            }
            finally
            {
                _sinks.EndDelivery();
            }

            return;
        }

        var sinks = _sinks.BeginDelivery();
        try
        {
            foreach (var sink in sinks)
            {
                sink?.Run();
            }
        }
        finally
        {
            _sinks.EndDelivery();
        }
    }

    /// <summary>Ends every subscription (R3 observers are completed) and refuses later ones (they complete at once).</summary>
    internal void Complete()
    {
        if (_sinks.IsCompleted)
        {
            return;
        }

        _sinks.IsCompleted = true;
        var sinks = _sinks.BeginDelivery();
        try
        {
            foreach (var sink in sinks)
            {
                sink?.Complete();
            }
        }
        finally
        {
            _sinks.EndDelivery();
            _sinks.Clear();
            _lone = null;
        }
    }

    /// <summary>Back to a new stream's state for a reused object: open, with no subscribers.</summary>
    void IFreshState.ResetFrom(object prototype)
    {
        _sinks.Clear();
        _sinks.IsCompleted = false;
        _lone = null;
    }

    protected override IDisposable SubscribeCore(Observer<Unit> observer) => Attach(new ObserverSink(observer));

    internal IDisposable Attach(FrameSink sink)
    {
        if (_sinks.IsCompleted)
        {
            sink.Complete();
            return Disposable.Empty;
        }

        sink.Owner = this;
        _sinks.Add(sink);
        _lone = _sinks.Single();
        return sink;
    }

    internal void Remove(FrameSink sink)
    {
        _sinks.Remove(sink);
        _lone = _sinks.Single();
    }
}

/// <summary>
/// The frames of a <see cref="FrameStream"/> that pass a filter; subscribing adds one step to the stream, with the
/// filter tested at that subscriber's turn.
/// </summary>
public sealed class FrameFilter<TState> : Observable<Unit>
{
    private readonly FrameStream _source;
    private readonly TState _state;
    private readonly Func<Unit, TState, bool> _predicate;

    internal FrameFilter(FrameStream source, TState state, Func<Unit, TState, bool> predicate)
    {
        _source = source;
        _state = state;
        _predicate = predicate;
    }

    /// <summary>The first passing frame, then none until <paramref name="timeSpan"/> of the default time provider has gone.</summary>
    public ThrottledFrames<TState> ThrottleFirst(TimeSpan timeSpan) => ThrottleFirst(timeSpan, ObservableSystem.DefaultTimeProvider);

    /// <summary>
    /// The first passing frame, then none until <paramref name="timeSpan"/> of <paramref name="timeProvider"/> has
    /// gone since it; the window opens with the provider's timer, as R3's operator of this name does it.
    /// </summary>
    public ThrottledFrames<TState> ThrottleFirst(TimeSpan timeSpan, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(timeProvider);
        return new ThrottledFrames<TState>(_source, _state, _predicate, timeSpan < TimeSpan.Zero ? TimeSpan.Zero : timeSpan, timeProvider);
    }

    /// <summary>Calls <paramref name="onNext"/> with <paramref name="target"/> in every frame that passes.</summary>
    public IDisposable Subscribe<TTarget>(TTarget target, Action<Unit, TTarget> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return _source.Attach(new FilteredCallSink<TState, TTarget>(_state, _predicate, target, onNext));
    }

    protected override IDisposable SubscribeCore(Observer<Unit> observer) =>
        _source.Attach(new FilteredObserverSink<TState>(_state, _predicate, observer));
}

/// <summary>Passing frames of a <see cref="FrameFilter{TState}"/>, at most one per time window.</summary>
public sealed class ThrottledFrames<TState> : Observable<Unit>
{
    private readonly FrameStream _source;
    private readonly TState _state;
    private readonly Func<Unit, TState, bool> _predicate;
    private readonly TimeSpan _window;
    private readonly TimeProvider _timeProvider;

    internal ThrottledFrames(FrameStream source, TState state, Func<Unit, TState, bool> predicate, TimeSpan window, TimeProvider timeProvider)
    {
        _source = source;
        _state = state;
        _predicate = predicate;
        _window = window;
        _timeProvider = timeProvider;
    }

    /// <summary>Calls <paramref name="onNext"/> with <paramref name="target"/> in each frame let through.</summary>
    public IDisposable Subscribe<TTarget>(TTarget target, Action<Unit, TTarget> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return _source.Attach(new ThrottledSink<TState, TTarget>(_state, _predicate, _window, _timeProvider, target, onNext));
    }

    protected override IDisposable SubscribeCore(Observer<Unit> observer) =>
        _source.Attach(new ThrottledSink<TState, Observer<Unit>>(_state, _predicate, _window, _timeProvider, observer, static (u, o) => o.OnNext(u), observer));
}
