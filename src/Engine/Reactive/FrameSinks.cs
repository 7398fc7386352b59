using R3;

namespace Vexo.Engine.Reactive;

/// <summary>One subscription of a <see cref="FrameStream"/>: the whole step it runs each frame; disposing it ends it.</summary>
internal abstract class FrameSink : IDisposable
{
    internal FrameStream? Owner { get; set; }

    internal abstract void Run();

    /// <summary>
    /// The object <see cref="Run"/> hands its callback, for loading it ahead (<see cref="Core.CachePrefetch"/>); null
    /// where this sink names none (a value would be boxed, and the filtered and throttled sinks leave it out).
    /// </summary>
    internal virtual object? Target => null;

    /// <summary>The stream ended: the subscription is over (an R3 observer behind it is completed).</summary>
    internal virtual void Complete()
    {
        Owner = null;
        Release();
    }

    public void Dispose()
    {
        if (Owner is { } owner)
        {
            Owner = null;
            owner.Remove(this);
        }

        Release();
        Ended();
    }

    /// <summary>Frees what the step holds (a timer); may run more than once.</summary>
    protected virtual void Release()
    {
    }

    /// <summary>The last step of <see cref="Dispose"/>, once the stream has let go of this sink.</summary>
    protected virtual void Ended()
    {
    }

    protected static void Report(Exception error) => ObservableSystem.GetUnhandledExceptionHandler()(error);
}

/// <summary>A plain R3 observer, which handles its own errors.</summary>
internal sealed class ObserverSink(Observer<Unit> observer) : FrameSink
{
    internal override void Run() => observer.OnNext(Unit.Default);

    internal override void Complete()
    {
        Owner = null;
        observer.OnCompleted();
    }
}

internal sealed class CallSink<TTarget>(TTarget target, Action<Unit, TTarget> onNext) : FrameSink
{
    internal override object? Target => typeof(TTarget).IsValueType ? null : target;

    internal override void Run()
    {
        try
        {
            onNext(Unit.Default, target);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }
}

/// <summary>
/// A <see cref="CallSink{TTarget}"/> held only by its owner's lifetime: disposed once, it serves a later
/// subscription of the same owner type on this thread.
/// </summary>
internal sealed class OwnedCallSink<TOwner> : FrameSink
    where TOwner : class
{
    [ThreadStatic]
    private static OwnedCallSink<TOwner>? t_free;

    private TOwner? _owner;
    private Action<Unit, TOwner>? _onNext;
    private OwnedCallSink<TOwner>? _nextFree;

    public static OwnedCallSink<TOwner> Take(TOwner owner, Action<Unit, TOwner> onNext)
    {
        var sink = t_free ?? new OwnedCallSink<TOwner>();
        t_free = sink._nextFree;
        sink._nextFree = null;
        sink._owner = owner;
        sink._onNext = onNext;
        return sink;
    }

    internal override object? Target => _owner;

    internal override void Run()
    {
        if (_onNext is not { } onNext)
        {
            return;
        }

        try
        {
            onNext(Unit.Default, _owner!);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    protected override void Ended()
    {
        if (_onNext is null)
        {
            return;
        }

        _owner = null;
        _onNext = null;
        _nextFree = t_free;
        t_free = this;
    }
}

internal sealed class FilteredCallSink<TState, TTarget>(TState state, Func<Unit, TState, bool> predicate, TTarget target, Action<Unit, TTarget> onNext) : FrameSink
{
    internal override void Run()
    {
        try
        {
            if (predicate(Unit.Default, state))
            {
                onNext(Unit.Default, target);
            }
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }
}

/// <summary>A filter in front of an R3 observer: a failing filter is the observer's error, as after R3's own filter.</summary>
internal sealed class FilteredObserverSink<TState>(TState state, Func<Unit, TState, bool> predicate, Observer<Unit> observer) : FrameSink
{
    internal override void Run()
    {
        bool passes;
        try
        {
            passes = predicate(Unit.Default, state);
        }
        catch (Exception ex)
        {
            observer.OnErrorResume(ex);
            return;
        }

        if (passes)
        {
            observer.OnNext(Unit.Default);
        }
    }

    internal override void Complete()
    {
        Owner = null;
        observer.OnCompleted();
    }
}

/// <summary>
/// A filter and a time window: a passing frame goes through when the window is open, closes it and starts the
/// provider's timer, which opens it again. The timer is made with the subscription, and the window is closed before
/// the callback runs, as R3's throttle does, so the timing matches it call for call.
/// </summary>
internal sealed class ThrottledSink<TState, TTarget> : FrameSink
{
    private readonly TState _state;
    private readonly Func<Unit, TState, bool> _predicate;
    private readonly TimeSpan _window;
    private readonly TTarget _target;
    private readonly Action<Unit, TTarget> _onNext;
    private readonly Observer<Unit>? _observer;
    private readonly ITimer _timer;
    private bool _closed;

    /// <param name="observer">The R3 observer behind <paramref name="onNext"/>, when there is one: it hears of errors and completion.</param>
    public ThrottledSink(TState state, Func<Unit, TState, bool> predicate, TimeSpan window, TimeProvider timeProvider, TTarget target, Action<Unit, TTarget> onNext, Observer<Unit>? observer = null)
    {
        _state = state;
        _predicate = predicate;
        _window = window;
        _target = target;
        _onNext = onNext;
        _observer = observer;
        _timer = timeProvider.CreateTimer(static s => ((ThrottledSink<TState, TTarget>)s!)._closed = false, this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    internal override void Run()
    {
        try
        {
            // The filter runs in every frame, open or closed, as it does in front of R3's throttle.
            if (!_predicate(Unit.Default, _state) || _closed)
            {
                return;
            }

            _closed = true;
            _timer.Change(_window, Timeout.InfiniteTimeSpan);
            _onNext(Unit.Default, _target);
        }
        catch (Exception ex)
        {
            if (_observer is not null)
            {
                _observer.OnErrorResume(ex);
            }
            else
            {
                Report(ex);
            }
        }
    }

    internal override void Complete()
    {
        base.Complete();
        _observer?.OnCompleted();
    }

    protected override void Release() => _timer.Dispose();
}
