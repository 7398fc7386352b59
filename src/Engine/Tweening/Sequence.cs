namespace Vexo.Engine.Tweening;

/// <summary>
/// Tweens laid out on one time line: <see cref="Then"/> starts a tween when everything before it has ended,
/// <see cref="With"/> starts one together with the step added last, <see cref="ThenPause"/> waits. A tween
/// put in a sequence is run by it (its own delay counts from its slot) and no longer on its own; add
/// tweens as they are made. The sequence's own ease is not used. Steps that share a target run side by side
/// and the one added later writes last.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private double _lastStart;

    internal Sequence(TweenSystem system)
        : base(system, 0f)
    {
    }

    public override object? Target => null;

    internal Sequence Renew()
    {
        Renew(0f);
        _lastStart = 0;
        return this;
    }

    /// <summary>Taken back with the sequence: its steps, which nothing else runs.</summary>
    internal void ReleaseSteps(TweenSystem system)
    {
        foreach (var step in _steps)
        {
            system.Recycle(step.Tween);
        }

        _steps.Clear();
    }

    public int StepCount => _steps.Count;

    /// <summary>Starts <paramref name="tween"/> when every step added so far has ended.</summary>
    public Sequence Then(Tween tween)
    {
        Add(tween, Duration);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the step added last (at time 0 when there is none).</summary>
    public Sequence With(Tween tween)
    {
        Add(tween, _lastStart);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> after every step added so far.</summary>
    public Sequence ThenPause(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    internal override bool Advance(double localSeconds)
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
        double time = localSeconds - Delay;
        RunSteps(time);
        if (time >= Duration)
        {
            Finish();
            return true;
        }

        return false;
    }

    protected override void OnStart()
    {
    }

    protected override void Apply(float easedProgress)
    {
    }

    // Completing jumps every step left to its end, in order.
    protected override void ApplyEnd() => RunSteps(double.MaxValue);

    private void RunSteps(double time)
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            var tween = step.Tween;
            if (!tween.IsActive || time < step.Start)
            {
                continue;
            }

            if (tween.IsOrphaned)
            {
                tween.Kill();
                continue;
            }

            System.Guarded(tween, time - step.Start);
        }
    }

    private void Add(Tween tween, double start)
    {
        if (tween == this || tween.Sequence is not null)
        {
            throw new InvalidOperationException("A tween can be put in one sequence only, once.");
        }

        tween.Sequence = this;
        _steps.Add(new Step(tween, start));
        _lastStart = start;
        Duration = MathF.Max(Duration, (float)(start + tween.Delay + tween.Duration));
    }

    private readonly record struct Step(Tween Tween, double Start);
}
