using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tweening;

/// <summary>
/// Makes and runs the world's tweens (<c>world.Tweens()</c>). Tweens advance in the tween stage, after the
/// update, in the order they were made, on scaled game time; several on one target run side by side and
/// the one made later writes last. Making a tween allocates it, unless an ended one marked recyclable is there to reuse (callbacks that pass state need no closure); advancing running tweens allocates nothing.
/// A callback that throws ends its own tween only; the error goes to the world's error policy. A tween of
/// duration 0 without delay writes its end value and completes in the tween stage of the frame it was
/// made in, before that frame is drawn (one made between frames, in the next frame's).
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _running = new(64);

    // Ended tweens marked recyclable, by kind, for the next tween of that kind.
    private readonly Stack<FloatTween> _freeFloats = new();
    private readonly Stack<PositionTween> _freePositions = new();
    private readonly Stack<HeightTween> _freeHeights = new();
    private readonly Stack<ScaleTween> _freeScales = new();
    private readonly Stack<RotationTween> _freeRotations = new();
    private readonly Stack<AlphaTween> _freeAlphas = new();
    private readonly Stack<PositionShake> _freeShakes = new();
    private readonly Stack<Sequence> _freeSequences = new();

    /// <summary>Tweens running on their own (sequences count once, with their steps inside).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
            {
                if (t.IsActive && t.Sequence is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; <paramref name="update"/> gets every value.</summary>
    public FloatTween Float(float from, float to, float duration, Action<float> update) =>
        Register(_freeFloats.TryPop(out var t) ? t.Renew(from, to, duration, update) : new FloatTween(this, from, to, duration, update));

    /// <summary>As <see cref="Float(float, float, float, Action{float})"/>, passing <paramref name="state"/> so the callback need capture nothing.</summary>
    public FloatTween Float<TState>(TState state, float from, float to, float duration, Action<TState, float> update) =>
        Register(_freeFloats.TryPop(out var t) ? t.Renew(state, from, to, duration, update) : FloatTween.WithState(this, state, from, to, duration, update));

    /// <summary>The world position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public PositionTween Position(Transform target, Vector3 to, float duration) =>
        Register(_freePositions.TryPop(out var t) ? t.Renew(target, to, duration) : new PositionTween(this, target, to, duration));

    /// <summary>The world height (y) of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public HeightTween Height(Transform target, float to, float duration) =>
        Register(_freeHeights.TryPop(out var t) ? t.Renew(target, to, duration) : new HeightTween(this, target, to, duration));

    /// <summary>The local scale of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public ScaleTween Scale(Transform target, Vector3 to, float duration) =>
        Register(_freeScales.TryPop(out var t) ? t.Renew(target, to, duration) : new ScaleTween(this, target, to, duration));

    /// <summary>The world rotation of <paramref name="target"/> to Euler angles in degrees, travelling the full angles.</summary>
    public RotationTween Rotation(Transform target, Vector3 eulerTo, float duration) =>
        Register(_freeRotations.TryPop(out var t) ? t.Renew(target, eulerTo, duration) : new RotationTween(this, target, eulerTo, duration));

    /// <summary>The opacity of a text or image to <paramref name="to"/>.</summary>
    public AlphaTween Alpha(IAlphaTarget target, float to, float duration) =>
        Register(_freeAlphas.TryPop(out var t) ? t.Renew(target, to, duration) : new AlphaTween(this, target, to, duration));

    /// <summary>
    /// A position shake of <paramref name="target"/>: <paramref name="strength"/> in local units,
    /// <paramref name="vibrato"/> offsets per second, <paramref name="randomness"/> in degrees (0 to 180),
    /// <paramref name="snapping"/> rounds positions to whole units, <paramref name="fadeOut"/> shrinks the
    /// offsets towards the end. Linear unless an ease is set.
    /// </summary>
    public PositionShake Shake(Transform target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Register(_freeShakes.TryPop(out var t)
            ? t.Renew(target, duration, strength, vibrato, randomness, snapping, fadeOut)
            : new PositionShake(this, target, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>An empty sequence, starting now; fill it with <see cref="Sequence.Then"/>, <see cref="Sequence.With"/> and <see cref="Sequence.ThenPause"/>.</summary>
    public Sequence CreateSequence() => Register(_freeSequences.TryPop(out var t) ? t.Renew() : new Sequence(this));

    /// <summary>Kills every running tween whose target is <paramref name="target"/>, without completing them.</summary>
    public int KillTweensOf(object target)
    {
        int n = 0;
        foreach (var t in _running)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween tied to <paramref name="owner"/>.</summary>
    public int KillTweensTiedTo(SceneObject owner)
    {
        int n = 0;
        foreach (var t in _running)
        {
            if (t.IsActive && t.TiedObject == owner)
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.Tweens];

    protected internal override void OnStage(FrameStage stage, float deltaTime)
    {
        long now = World.Clock.GetTimestamp();

        // Index loop over the live count: tweens made by callbacks here start at once.
        for (int i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (!tween.IsActive || tween.Sequence is not null)
            {
                continue;
            }

            if (tween.IsOrphaned)
            {
                tween.Kill();
                continue;
            }

            Guarded(tween, (now - tween.StartTicks) / (double)TimeSpan.TicksPerSecond);
        }

        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var tween = _running[read];
            if (tween.Sequence is not null)
            {
                continue;
            }

            if (tween.IsActive)
            {
                _running[write++] = tween;
            }
            else if (tween.IsRecyclable)
            {
                Recycle(tween);
            }
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    internal void Guarded(Tween tween, double localSeconds)
    {
        try
        {
            tween.Advance(localSeconds);
        }
        catch (Exception ex)
        {
            tween.Kill();
            World.ReportError(ex, tween);
        }
    }

    /// <summary>Takes back an ended or abandoned tween (a sequence with its steps), unless it is waiting already.</summary>
    internal void Recycle(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            sequence.ReleaseSteps(this);
        }

        tween.Release();
        switch (tween)
        {
            case FloatTween t:
                _freeFloats.Push(t);
                break;
            case PositionTween t:
                _freePositions.Push(t);
                break;
            case HeightTween t:
                _freeHeights.Push(t);
                break;
            case ScaleTween t:
                _freeScales.Push(t);
                break;
            case RotationTween t:
                _freeRotations.Push(t);
                break;
            case AlphaTween t:
                _freeAlphas.Push(t);
                break;
            case PositionShake t:
                _freeShakes.Push(t);
                break;
            case Sequence t:
                _freeSequences.Push(t);
                break;
            default:
                break;
        }
    }

    private T Register<T>(T tween) where T : Tween
    {
        tween.StartTicks = World.Clock.GetTimestamp();
        _running.Add(tween);
        return tween;
    }
}
