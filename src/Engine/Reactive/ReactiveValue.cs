using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// A value that publishes itself to each new subscriber at once, and afterwards every change to a different
/// value; setting an equal value publishes nothing. A subscriber added during a notification receives the
/// current value once, at subscription, and not the notification in flight.
/// </summary>
public sealed class ReactiveValue<T> : Observable<T>, IDisposable, IFreshState
{
    private readonly Publisher<T> _changes = new();
    private readonly IEqualityComparer<T> _comparer;
    private T _value;

    public ReactiveValue(T initial, IEqualityComparer<T>? comparer = null)
    {
        _value = initial;
        _comparer = comparer ?? EqualityComparer<T>.Default;
        ReadOnly = new ReadOnlyReactiveValue<T>(this);
    }

    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
            {
                return;
            }

            _value = value;
            _changes.Publish(value);
        }
    }

    /// <summary>A view that reads and subscribes but cannot be cast back to this writable value.</summary>
    public ReadOnlyReactiveValue<T> ReadOnly { get; }

    public void Dispose() => _changes.Complete();

    /// <summary>
    /// Calls <paramref name="onNext"/> with the current value now and with each change until
    /// <paramref name="owner"/>'s object is removed. Once warm, subscribing this way allocates nothing.
    /// </summary>
    public void SubscribeFor<TOwner>(TOwner owner, Action<T, TOwner> onNext)
        where TOwner : Behaviour =>
        OwnedSubscription<T, TOwner>.Start(_changes, owner, onNext)?.OnNext(_value);

    /// <summary>Takes the prototype's value without publishing it, and drops every observer.</summary>
    void IFreshState.ResetFrom(object prototype)
    {
        _value = ((ReactiveValue<T>)prototype)._value;
        ((IFreshState)_changes).ResetFrom(_changes);
    }

    public override string ToString() => $"{_value}";

    protected override IDisposable SubscribeCore(Observer<T> observer) => Attach(observer);

    // Only observers subscribe here (this value's and its read-only view's own subscriptions), so the handle is a pooled one.
    internal IDisposable Attach(Observer<T> observer)
    {
        // Register first, then push the current value: a change made by the observer itself still reaches it.
        var subscription = _changes.AttachObserver(observer);
        if (!_changes.IsCompleted)
        {
            observer.OnNext(_value);
        }

        return subscription;
    }
}

/// <summary>The read-only face of a <see cref="ReactiveValue{T}"/>.</summary>
public sealed class ReadOnlyReactiveValue<T> : Observable<T>
{
    private readonly ReactiveValue<T> _source;

    internal ReadOnlyReactiveValue(ReactiveValue<T> source) => _source = source;

    public T Value => _source.Value;

    /// <inheritdoc cref="ReactiveValue{T}.SubscribeFor{TOwner}(TOwner, Action{T, TOwner})"/>
    public void SubscribeFor<TOwner>(TOwner owner, Action<T, TOwner> onNext)
        where TOwner : Behaviour =>
        _source.SubscribeFor(owner, onNext);

    public override string ToString() => _source.ToString();

    protected override IDisposable SubscribeCore(Observer<T> observer) => _source.Attach(observer);
}
