namespace Vexo.Engine.Tweening;

/// <summary>A tween from a start value to an end value of one kind (position, scale, angles, alpha, float).</summary>
public abstract class ValueTween<TValue> : Tween where TValue : struct
{
    private TValue _from;
    private bool _hasFrom;

    private protected ValueTween(TweenSystem system, TValue to, float duration)
        : base(system, duration)
    {
        To = to;
    }

    public TValue To { get; private set; }

    /// <summary>The value the tween starts from: set by <see cref="StartingFrom"/>, or read when the delay has passed.</summary>
    public TValue From => _from;

    private protected void Renew(TValue to, float duration)
    {
        Renew(duration);
        To = to;
        _from = default;
        _hasFrom = false;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it to the target now.</summary>
    public ValueTween<TValue> StartingFrom(TValue value)
    {
        SetFrom(value);
        Write(value);
        return this;
    }

    /// <summary>Fixes the start value without writing it.</summary>
    protected void SetFrom(TValue value)
    {
        _from = value;
        _hasFrom = true;
    }

    protected sealed override void OnStart()
    {
        if (!_hasFrom)
        {
            _from = Read();
        }
    }

    protected sealed override void Apply(float easedProgress) => Write(easedProgress == 1f ? To : Interpolate(_from, To, easedProgress));

    protected abstract TValue Read();

    protected abstract void Write(TValue value);

    /// <summary>Unclamped: eases that overshoot go past the end value and come back.</summary>
    protected abstract TValue Interpolate(TValue from, TValue to, float progress);
}
