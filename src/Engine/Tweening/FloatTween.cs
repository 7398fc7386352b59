namespace Vexo.Engine.Tweening;

/// <summary>A plain float from one value to another, handed to an update callback at every step.</summary>
public sealed class FloatTween : ValueTween<float>
{
    private readonly Action<float> _update;
    private float _value;

    internal FloatTween(TweenSystem system, float from, float to, float duration, Action<float> update)
        : base(system, to, duration)
    {
        _update = update;
        _value = from;
        SetFrom(from);
    }

    /// <summary>The value last handed to the callback (the start value before the first step).</summary>
    public float Value => _value;

    public override object? Target => null;

    protected override float Read() => _value;

    protected override void Write(float value)
    {
        _value = value;
        _update(value);
    }

    protected override float Interpolate(float from, float to, float progress) => from + ((to - from) * progress);
}
