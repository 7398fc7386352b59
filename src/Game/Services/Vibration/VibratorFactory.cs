using Vexo.Sdks.Haptics;

namespace Vexo.Game.Services.Vibration;

/// <summary>The one place that chooses the vibrator.</summary>
public static class VibratorFactory
{
    /// <summary>
    /// A ready vibrator: the haptics one where the host has something that shakes (the desktop's gamepad
    /// output), otherwise one that does nothing, which is what every headless run gets.
    /// </summary>
    public static IVibrate GetVibrator()
    {
        IVibrate vibrator = HapticsSdk.Output is not null ? new iOSVibrator() : new EmptyVibrator();
        vibrator.Initialize();
        return vibrator;
    }
}
