using System.Collections.Concurrent;
using System.Globalization;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.Tweening;
using Vexo.Engine.UI;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// A floating "+N": it rises, holds, then sinks below where it started while fading out, turned towards the
/// camera, and destroys itself at the end.
/// </summary>
public sealed class CoinIndicator : Behaviour
{
    // "+N" for each value shown so far: pop-ups come by the dozen a minute with a handful of values.
    private static readonly ConcurrentDictionary<int, string> Labels = new();

    // Camera sources of the pop-ups gone, for the next ones: a pop-up turns to the camera in every life.
    [ThreadStatic]
    private static Stack<LookAtSource>? t_spareSources;

    [LevelField]
    private readonly Text? _text = null;

    [LevelField]
    private readonly LookAtConstraint? _lookAtConstraint = null;

    /// <summary>Rise above the start height; the fall ends the same distance below it.</summary>
    [LevelField]
    private readonly float _height = 1f;

    /// <summary>Seconds of the rise and of the fall.</summary>
    [LevelField]
    private readonly float _duration = 0.5f;

    /// <summary>Seconds held between rise and fall.</summary>
    [LevelField]
    private readonly float _disappearDelay = 0.5f;

    /// <summary>Shows "+<paramref name="value"/>" and runs the effect; the indicator destroys itself when it ends.</summary>
    public void PlayEffect(int value)
    {
        if (_text is not null)
        {
            _text.Value = Labels.GetOrAdd(value, static v => "+" + v.ToString(CultureInfo.InvariantCulture));
        }

        var tweens = World.Tweens();
        float y0 = Transform.Position.Y;
        var sequence = tweens.CreateSequence();
        sequence.Then(tweens.Height(Transform, y0 + _height, _duration).WithEase(Ease.OutQuad));
        if (_text is not null)
        {
            // Opaque from the first frame, whatever alpha the template gave the text.
            sequence.With(tweens.Alpha(_text, 1f, _duration).WithEase(Ease.OutQuad).StartingFrom(1f));
        }

        sequence.ThenPause(_disappearDelay);
        sequence.Then(tweens.Height(Transform, y0 - _height, _duration).WithEase(Ease.InQuad));
        if (_text is not null)
        {
            sequence.With(tweens.Alpha(_text, 0f, _duration).WithEase(Ease.InQuad));
        }

        sequence.TiedTo(this).Recyclable().WhenCompleted(this, static indicator => indicator.SceneObject.Destroy());
    }

    protected override void OnFirstFrame()
    {
        // Without a main camera the text still plays, unturned.
        var camera = World.FindSystem<RenderScene>()?.MainCamera;
        if (_lookAtConstraint is not null && camera is not null)
        {
            _lookAtConstraint.AddSource(CameraSource(camera.Transform));
        }
    }

    protected override void OnDestroyed()
    {
        if (_lookAtConstraint is null)
        {
            return;
        }

        var spares = t_spareSources ??= new Stack<LookAtSource>();
        for (int i = 0; i < _lookAtConstraint.SourceCount; i++)
        {
            spares.Push(_lookAtConstraint.GetSource(i));
        }
    }

    private static LookAtSource CameraSource(Transform camera)
    {
        // A spare aimed at another camera (another world's, on this thread) is dropped.
        while (t_spareSources is { Count: > 0 } spares)
        {
            var spare = spares.Pop();
            if (spare.Source == camera)
            {
                spare.Weight = 1f;
                return spare;
            }
        }

        return new LookAtSource(camera, 1f);
    }
}
