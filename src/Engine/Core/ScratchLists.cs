namespace Vexo.Engine.Core;

/// <summary>
/// Reusable lists for the world's creation and removal passes, which run whenever something spawns or is
/// destroyed (every shot). Passes nest (a hook may spawn or destroy), so each takes its own list.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> _spare = new();

    /// <summary>Moves everything in <paramref name="source"/> into a scratch list and empties the source.</summary>
    public List<T> TakeAll(List<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        source.Clear();
        return list;
    }

    public List<T> Rent() => _spare.Count > 0 ? _spare.Pop() : [];

    public void Return(List<T> list)
    {
        list.Clear();
        _spare.Push(list);
    }
}
