using Vexo.Sdks.Haptics;

namespace Vexo.Game.Services.Vibration;

/// <summary>The vibrator that drives the haptics plug-in: medium and heavy impacts, and a selection tick for anything else.</summary>
#pragma warning disable IDE1006 // The framework's own name for this vibrator.
public sealed class iOSVibrator : IVibrate
#pragma warning restore IDE1006
{
    public void Initialize() => HapticsSdk.Prepare();

    public void Vibrate(VibrateType Type)
    {
        switch (Type)
        {
            case VibrateType.Medium:
                HapticsSdk.TriggerImpact(HapticImpact.Medium);
                break;
            case VibrateType.Heavy:
                HapticsSdk.TriggerImpact(HapticImpact.Heavy);
                break;
            default:
                HapticsSdk.TriggerSelectionChange();
                break;
        }
    }

    public void Release() => HapticsSdk.Release();
}
