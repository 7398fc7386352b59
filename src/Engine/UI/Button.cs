using Vexo.Engine.Core;

namespace Vexo.Engine.UI;

/// <summary>
/// A clickable element. A pointer pressed and released over it clicks it in the frame's UI clicks stage (the
/// input source reports the presses; tests click through the scripted input as a player does); each click
/// runs every listener once, in the order added, on the main thread.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _listeners = [];

    [LevelField]
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a click listener; the same delegate added twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Adds a click listener and returns a handle that removes it; tie it to a lifetime.</summary>
    public IDisposable Subscribe(Action listener)
    {
        AddListener(listener);
        return new Removal(this, listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs the listeners when the button is active, enabled and interactable; returns whether it did. Listeners
    /// added or removed by a listener take effect from the next click; one that throws is reported and the rest
    /// still run.
    /// </summary>
    public bool Click()
    {
        if (!IsEnabledAndActive || !_interactable)
        {
            return false;
        }

        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                World.ReportError(ex, this);
            }
        }

        return true;
    }

    private sealed class Removal(Button button, Action listener) : IDisposable
    {
        private Button? _button = button;

        public void Dispose()
        {
            _button?.RemoveListener(listener);
            _button = null;
        }
    }
}
