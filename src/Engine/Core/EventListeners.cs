namespace Vexo.Engine.Core;

/// <summary>
/// A list of listeners without arguments that level code or a host fills and the owner invokes; the same
/// delegate added twice runs twice. Main thread only.
/// </summary>
public sealed class EventListeners
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener in the order added; listeners added or removed meanwhile count from the next call.</summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        var snapshot = _listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}
