namespace Vexo.Engine.Tweening;

/// <summary>How a tween's progress maps to its value over time. <see cref="Easing.Default"/> applies where none is set.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutElastic,
}
