using R3;

namespace Vexo.Engine.Reactive;

/// <summary>An item and where it was in the list when it was added or removed.</summary>
public readonly record struct ListChange<T>(int Index, T Value);

/// <summary>
/// An ordered list that publishes an add event after each insertion and a remove event after each removal
/// of a present item, to the subscribers that subscribed before the change.
/// </summary>
public sealed class ReactiveList<T> : IReadOnlyList<T>, IDisposable, IFreshState
{
    private readonly List<T> _items = [];
    private readonly Publisher<ListChange<T>> _added = new();
    private readonly Publisher<ListChange<T>> _removed = new();

    public ReactiveList() => ReadOnly = new ReadOnlyReactiveList<T>(this);

    /// <summary>A view that reads and observes but cannot be cast back to this writable list.</summary>
    public ReadOnlyReactiveList<T> ReadOnly { get; }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public Observable<ListChange<T>> ObserveAdd() => _added;

    public Observable<ListChange<T>> ObserveRemove() => _removed;

    public void Add(T item)
    {
        _items.Add(item);
        _added.Publish(new ListChange<T>(_items.Count - 1, item));
    }

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _added.Publish(new ListChange<T>(index, item));
    }

    /// <summary>Removes the first occurrence; false (and no event) when the item is not present.</summary>
    public bool Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        _removed.Publish(new ListChange<T>(index, item));
    }

    /// <summary>Removes every item, last first, publishing a remove event for each.</summary>
    public void Clear()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            RemoveAt(i);
        }
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public void Dispose()
    {
        _added.Complete();
        _removed.Complete();
    }

    /// <summary>Takes the prototype's items without events, and drops every observer.</summary>
    void IFreshState.ResetFrom(object prototype)
    {
        _items.Clear();
        _items.AddRange(((ReactiveList<T>)prototype)._items);
        ((IFreshState)_added).ResetFrom(_added);
        ((IFreshState)_removed).ResetFrom(_removed);
    }
}
