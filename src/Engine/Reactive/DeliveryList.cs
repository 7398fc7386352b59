namespace Vexo.Engine.Reactive;

/// <summary>
/// The subscribers of a <see cref="Publisher{T}"/> or a <see cref="FrameStream"/>, with the delivery rule both
/// keep: a delivery walks the subscribers there when it started, in subscription order; one added meanwhile waits
/// for the next delivery; one removed meanwhile is skipped, and the gap it leaves is closed once no delivery runs.
/// A mutable struct, so that a publisher costs no second object: use it only through its owner's field.
/// </summary>
internal struct DeliveryList<T>
    where T : class
{
    private T?[] _items;
    private int _count;
    private int _depth;
    private bool _hasHoles;

    public DeliveryList() => _items = [];

    public readonly bool IsEmpty => _count == 0;

    /// <summary>Whether the owner has completed (kept here, where the struct's padding has room for it).</summary>
    public bool IsCompleted { readonly get; set; }

    public readonly bool HasAny
    {
        get
        {
            for (int i = 0; i < _count; i++)
            {
                if (_items[i] is not null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            // A new array keeps any delivery in progress walking its own snapshot.
            var grown = new T?[Math.Max(4, _count * 2)];
            Array.Copy(_items, grown, _count);
            _items = grown;
        }

        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                _items[i] = null;
                _hasHoles = true;
                break;
            }
        }

        Compact();
    }

    /// <summary>Starts a delivery: the subscribers to walk, a removed one showing as null. End it with <see cref="EndDelivery"/>.</summary>
    public ReadOnlySpan<T?> BeginDelivery()
    {
        _depth++;
        return _items.AsSpan(0, _count);
    }

    /// <summary>Starts a delivery that walks no list (its one subscriber is held elsewhere). End it with <see cref="EndDelivery"/>.</summary>
    public void EnterDelivery() => _depth++;

    /// <summary>The one subscriber left when there is exactly one, else null.</summary>
    public readonly T? Single()
    {
        T? only = null;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } item)
            {
                if (only is not null)
                {
                    return null;
                }

                only = item;
            }
        }

        return only;
    }

    public void EndDelivery()
    {
        _depth--;
        Compact();
    }

    /// <summary>Drops every subscriber (after a last delivery, or for a reused owner).</summary>
    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _hasHoles = false;
    }

    private void Compact()
    {
        if (_depth > 0 || !_hasHoles)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is not null)
            {
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasHoles = false;
    }
}
