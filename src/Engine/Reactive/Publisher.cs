using R3;
using Vexo.Engine.Core;

namespace Vexo.Engine.Reactive;

/// <summary>
/// A subject with a fixed delivery rule: a notification reaches the observers that subscribed before it
/// started, in subscription order. An observer added while it is being delivered gets the next one; one removed
/// while it is being delivered gets nothing more, not even the rest of this one. Publishing allocates nothing.
/// </summary>
public sealed class Publisher<T> : Observable<T>, IDisposable, IFreshState
{
    private DeliveryList<Observer<T>> _observers = new();

    // Disposed handles of observer subscriptions, kept for the next subscriber to any publisher of this type on
    // this thread: objects subscribe anew in every life, often to the new model of a reused copy.
    [ThreadStatic]
    private static ObserverSubscription? t_free;

    public bool HasObservers => _observers.HasAny;

    public bool IsCompleted => _observers.IsCompleted;

    public void Publish(T value)
    {
        // Nobody listening costs nothing: most values and events of a spawned part have no subscriber.
        if (_observers.IsCompleted || _observers.IsEmpty)
        {
            return;
        }

        var observers = _observers.BeginDelivery();
        try
        {
            foreach (var observer in observers)
            {
                // R3's observers catch their own exceptions and route them to the error policy.
                observer?.OnNext(value);
            }
        }
        finally
        {
            _observers.EndDelivery();
        }
    }

    /// <summary>Completes every observer and refuses later subscriptions (they complete at once).</summary>
    public void Complete()
    {
        if (_observers.IsCompleted)
        {
            return;
        }

        _observers.IsCompleted = true;
        var observers = _observers.BeginDelivery();
        try
        {
            foreach (var observer in observers)
            {
                // A pooled watch is told without being completed, which would close its observer for good.
                if (observer is IReusableObserver reusable)
                {
                    reusable.SourceCompleted();
                }
                else
                {
                    observer?.OnCompleted();
                }
            }
        }
        finally
        {
            _observers.EndDelivery();
            _observers.Clear();
        }
    }

    public void Dispose() => Complete();

    /// <summary>
    /// Calls <paramref name="onNext"/> with each value and <paramref name="owner"/> until the owner's object is
    /// removed (the subscription is tied to it here). Once warm, subscribing this way allocates nothing.
    /// </summary>
    public void SubscribeFor<TOwner>(TOwner owner, Action<T, TOwner> onNext)
        where TOwner : Behaviour =>
        OwnedSubscription<T, TOwner>.Start(this, owner, onNext);

    /// <summary>Back to a new publisher's state for a reused object: open, with no observers (their subscriptions dispose to nothing).</summary>
    void IFreshState.ResetFrom(object prototype)
    {
        _observers.Clear();
        _observers.IsCompleted = false;
    }

    protected override IDisposable SubscribeCore(Observer<T> observer) => AttachObserver(observer);

    /// <summary>Registers an observer without taking over its source subscription (for composed observables).</summary>
    internal IDisposable Attach(Observer<T> observer) => Register(observer) ? new Subscription(this, observer) : Disposable.Empty;

    /// <summary>
    /// Registers an observer whose handle only that observer holds: an R3 observer disposes its source
    /// subscription once, so the handle can come back here afterwards and serve a later subscriber.
    /// </summary>
    internal IDisposable AttachObserver(Observer<T> observer)
    {
        if (!Register(observer))
        {
            return Disposable.Empty;
        }

        var handle = t_free ?? new ObserverSubscription();
        t_free = handle.NextFree;
        handle.NextFree = null;
        handle.Owner = this;
        handle.Observer = observer;
        return handle;
    }

    /// <summary>Registers an observer whose subscription manages its own handle; the publisher must be open.</summary>
    internal void AttachOwned(Observer<T> observer) => Register(observer);

    internal void Detach(Observer<T> observer) => Remove(observer);

    private bool Register(Observer<T> observer)
    {
        if (_observers.IsCompleted)
        {
            observer.OnCompleted();
            return false;
        }

        _observers.Add(observer);
        return true;
    }

    private void Remove(Observer<T> observer) => _observers.Remove(observer);

    private sealed class Subscription(Publisher<T> owner, Observer<T> observer) : IDisposable
    {
        private Publisher<T>? _owner = owner;

        public void Dispose()
        {
            _owner?.Remove(observer);
            _owner = null;
        }
    }

    private sealed class ObserverSubscription : IDisposable
    {
        public Publisher<T>? Owner;
        public Observer<T>? Observer;
        public ObserverSubscription? NextFree;

        public void Dispose()
        {
            var owner = Owner;
            if (owner is null)
            {
                return;
            }

            owner.Remove(Observer!);
            Owner = null;
            Observer = null;
            NextFree = t_free;
            t_free = this;
        }
    }
}
