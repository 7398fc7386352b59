/*
 * The haptics a caller can request; iOSVibrator plays Selection through its default branch, as a
 * selection tick.
 */
namespace Vexo.Game.Services.Vibration;

public enum VibrateType
{
    Heavy = 0,
    Medium = 1,
    Selection = 2,
}
