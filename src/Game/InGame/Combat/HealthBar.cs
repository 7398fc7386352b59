using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.Framework.Mathematics;

namespace Vexo.Game.InGame.Combat;

/// <summary>A fill image whose length and colour show a health fraction.</summary>
public sealed class HealthBar : Behaviour
{
    [LevelField]
    private readonly Image? _image = null;

    [LevelField]
    private readonly Color _maxHealthColor = new(0f, 1f, 0f, 1f);

    [LevelField]
    private readonly Color _zeroHealthColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Fills the bar to <paramref name="progress"/> clamped to [0, 1], coloured from the zero-health colour to the
    /// full-health colour through hue. Without an image set, nothing is shown.
    /// </summary>
    public void SetProgress(float progress)
    {
        float p = progress < 0f ? 0f : MathF.Min(progress, 1f);
        if (!IsAlive(_image))
        {
            return;
        }

        _image.FillAmount = p;
        _image.Color = _zeroHealthColor.LerpHSV(_maxHealthColor, p);
    }
}
