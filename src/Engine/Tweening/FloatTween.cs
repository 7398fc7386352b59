namespace Vexo.Engine.Tweening;

/// <summary>A plain float from one value to another, handed to an update callback at every step.</summary>
public sealed class FloatTween : ValueTween<float>
{
    private Delegate? _update;
    private object? _state;
    private Action<Delegate, object?, float>? _call;
    private float _value;

    internal FloatTween(TweenSystem system, float from, float to, float duration, Action<float> update)
        : this(system, from, to, duration, update, null, PlainCall)
    {
    }

    private FloatTween(TweenSystem system, float from, float to, float duration, Delegate update, object? state, Action<Delegate, object?, float> call)
        : base(system, to, duration)
    {
        _update = update;
        _state = state;
        _call = call;
        _value = from;
        SetFrom(from);
    }

    private static Action<Delegate, object?, float> PlainCall { get; } = static (update, _, value) => ((Action<float>)update)(value);

    /// <summary>The value last handed to the callback (the start value before the first step).</summary>
    public float Value => _value;

    public override object? Target => null;

    protected override float Read() => _value;

    protected override void Write(float value)
    {
        _value = value;
        _call!(_update!, _state, value);
    }

    internal override void Release()
    {
        base.Release();
        _update = null;
        _state = null;
        _call = null;
    }

    /// <summary>A taken-back tween made over, as the constructors make one; a value state still needs its closure.</summary>
    internal FloatTween Renew<TState>(TState state, float from, float to, float duration, Action<TState, float> update)
    {
        Renew(to, duration);
        if (typeof(TState).IsValueType)
        {
            _update = Bound(state, update);
            _state = null;
            _call = PlainCall;
        }
        else
        {
            _update = update;
            _state = state;
            _call = StateCall<TState>.Invoke;
        }

        _value = from;
        SetFrom(from);
        return this;
    }

    internal FloatTween Renew(float from, float to, float duration, Action<float> update)
    {
        Renew(to, duration);
        _update = update;
        _state = null;
        _call = PlainCall;
        _value = from;
        SetFrom(from);
        return this;
    }

    /// <summary>A tween whose callback takes <paramref name="state"/>: a reference state is kept as it is, needing no closure.</summary>
    internal static FloatTween WithState<TState>(TweenSystem system, TState state, float from, float to, float duration, Action<TState, float> update) =>
        typeof(TState).IsValueType
            ? new FloatTween(system, from, to, duration, Bound(state, update))
            : new FloatTween(system, from, to, duration, update, state, StateCall<TState>.Invoke);

    // Apart, so the closure is made only for a value state (a captured parameter's closure is made on entry).
    private static Action<float> Bound<TState>(TState state, Action<TState, float> update) => value => update(state, value);

    private static class StateCall<TState>
    {
        public static readonly Action<Delegate, object?, float> Invoke = static (update, state, value) => ((Action<TState, float>)update)((TState)state!, value);
    }

    protected override float Interpolate(float from, float to, float progress) => from + ((to - from) * progress);
}
