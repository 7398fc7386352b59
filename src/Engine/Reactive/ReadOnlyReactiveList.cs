using R3;

namespace Vexo.Engine.Reactive;

/// <summary>
/// The read-only face of a <see cref="ReactiveList{T}"/>: reads the items and observes adds and removes, and
/// cannot be cast back to the writable list, so a model can expose its list without handing out the pen.
/// </summary>
public sealed class ReadOnlyReactiveList<T> : IReadOnlyList<T>
{
    private readonly ReactiveList<T> _source;

    internal ReadOnlyReactiveList(ReactiveList<T> source) => _source = source;

    public int Count => _source.Count;

    public T this[int index] => _source[index];

    public Observable<ListChange<T>> ObserveAdd() => _source.ObserveAdd();

    public Observable<ListChange<T>> ObserveRemove() => _source.ObserveRemove();

    public bool Contains(T item) => _source.Contains(item);

    public int IndexOf(T item) => _source.IndexOf(item);

    public List<T>.Enumerator GetEnumerator() => _source.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)_source).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((System.Collections.IEnumerable)_source).GetEnumerator();
}
