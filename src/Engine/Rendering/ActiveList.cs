namespace Vexo.Engine.Rendering;

/// <summary>
/// A list of the currently active members of one kind, with O(1) add and remove (removal moves the last member
/// into the gap, so the order is not kept). Index it with a for loop: no enumerator is allocated.
/// </summary>
public sealed class ActiveList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => _index.ContainsKey(item);

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    internal bool Add(T item)
    {
        if (!_index.TryAdd(item, _items.Count))
        {
            return false;
        }

        _items.Add(item);
        return true;
    }

    internal bool Remove(T item)
    {
        if (!_index.Remove(item, out int at))
        {
            return false;
        }

        int last = _items.Count - 1;
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }

        _items.RemoveAt(last);
        return true;
    }
}
