using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>
/// A change of one value over game time, run by the world's <see cref="TweenSystem"/> in the tween stage
/// of the frame. Time counts from the moment the tween is made: one made during a frame's update starts at
/// that frame's time, one made between frames starts with the next frame. The value it starts from is read
/// when its delay has passed, unless <see cref="ValueTween{TValue}.StartingFrom"/> set one. A tween tied to
/// a scene object ends, without completing, as soon as that object is destroyed; any tween ends, without
/// completing, once its target's object has been removed from the world.
/// </summary>
public abstract class Tween
{
    private Action? _completed;

    // The first completion, when it passes state: kept as it came, so it needs no closure.
    private Delegate? _stateCompletion;
    private object? _completionState;
    private Action<Delegate, object?>? _invokeCompletion;
    private bool _started;
    private SceneObject? _tiedObject;
    private SceneObject? _targetObject;

    // The lives of the tied and target objects when they were linked: a reused object's later life is not theirs.
    private int _tiedGeneration;
    private int _targetGeneration;

    private protected Tween(TweenSystem system, float duration)
    {
        System = system;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Seconds of change, after the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds of game time before the change starts.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>The object this tween ends with, if it was tied to one.</summary>
    public SceneObject? TiedObject
    {
        get => _tiedObject;
        internal set
        {
            _tiedObject = value;
            _tiedGeneration = value?.Generation ?? 0;
        }
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Set by <see cref="TweenSettings.Recyclable{T}(T)"/>: the system takes the object back once the tween has ended.</summary>
    public bool IsRecyclable { get; internal set; }

    public bool IsCompleted { get; private set; }

    /// <summary>The transform, alpha target or other object whose value this tween changes; null for plain floats.</summary>
    public abstract object? Target { get; }

    /// <summary>The sequence that runs this tween, if it was put in one.</summary>
    public Sequence? Sequence { get; internal set; }

    internal TweenSystem System { get; }

    internal long StartTicks { get; set; }

    /// <summary>True once the tween can no longer run: its tied object is destroyed or its target removed.</summary>
    internal bool IsOrphaned =>
        (_tiedObject is { } tied && (tied.IsDestroyed || tied.Generation != _tiedGeneration))
        || (_targetObject is { } target && (target.IsRemoved || target.Generation != _targetGeneration));

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Jumps to the end value and runs the completion now (a tween tied to a destroyed object is only killed).</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsOrphaned)
        {
            Kill();
            return;
        }

        CompleteNow();
    }

    internal void AddCompletion(Action action) => _completed += action;

    internal void AddCompletion<TState>(TState state, Action<TState> action)
    {
        // Only a first completion takes the slot, so completions still run in the order they were added.
        if (!typeof(TState).IsValueType && _stateCompletion is null && _completed is null)
        {
            _stateCompletion = action;
            _completionState = state;
            _invokeCompletion = StateCall<TState>.Invoke;
            return;
        }

        _completed += Bound(state, action);
    }

    // Apart, so the closure is made only on this path (a captured parameter's closure is made on entry).
    private static Action Bound<TState>(TState state, Action<TState> action) => () => action(state);

    /// <summary>Advances to <paramref name="localSeconds"/> since this tween's start (delay included); true once finished.</summary>
    internal virtual bool Advance(double localSeconds)
    {
        if (!IsActive)
        {
            return true;
        }

        if (localSeconds < Delay)
        {
            return false;
        }

        EnsureStarted();
        double active = localSeconds - Delay;
        if (active >= Duration)
        {
            Finish();
            return true;
        }

        Apply(Easing.Evaluate(Ease, (float)(active / Duration)));
        return false;
    }

    /// <summary>Back to a just-made tween's state for another use, holding nothing of the last one.</summary>
    private protected void Renew(float duration)
    {
        _completed = null;
        _stateCompletion = null;
        _completionState = null;
        _invokeCompletion = null;
        _started = false;
        TiedObject = null;
        WatchTarget(null);
        Duration = MathF.Max(0f, duration);
        Delay = 0f;
        Ease = Easing.Default;
        IsActive = true;
        IsCompleted = false;
        IsRecyclable = false;
        Sequence = null;
    }

    /// <summary>Taken back by the system: ended, and holding no callbacks or targets while it waits.</summary>
    internal virtual void Release()
    {
        Renew(0f);
        IsActive = false;
    }

    /// <summary>The object whose removal ends this tween (the target's).</summary>
    private protected void WatchTarget(SceneObject? obj)
    {
        _targetObject = obj;
        _targetGeneration = obj?.Generation ?? 0;
    }

    /// <summary>Reads the value to start from (called once, when the delay has passed).</summary>
    protected abstract void OnStart();

    /// <summary>Writes the value at <paramref name="easedProgress"/> (0 at the start, 1 at the end).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>Writes the end value.</summary>
    protected virtual void ApplyEnd() => Apply(1f);

    private protected virtual void CompleteNow()
    {
        EnsureStarted();
        Finish();
    }

    private protected void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
    }

    private protected void Finish()
    {
        ApplyEnd();
        IsActive = false;
        IsCompleted = true;
        if (_stateCompletion is not null)
        {
            _invokeCompletion!(_stateCompletion, _completionState);
        }

        _completed?.Invoke();
    }

    private static class StateCall<TState>
    {
        public static readonly Action<Delegate, object?> Invoke = static (action, state) => ((Action<TState>)action)((TState)state!);
    }
}
