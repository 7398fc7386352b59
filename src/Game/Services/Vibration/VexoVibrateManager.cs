using Vexo.MVVM;

namespace Vexo.Game.Services.Vibration;

/// <summary>
/// The framework's haptics service: forwards vibration requests to the vibrator, which is made on the first
/// request and released when the service is destroyed (one never made is not made for that). Main thread only.
/// </summary>
public sealed class VexoVibrateManager : VexoSingletonBehaviour<VexoVibrateManager>
{
#pragma warning disable IDE1006 // The framework's own name for the vibrator field.
    private IVibrate? _Vibrator;
#pragma warning restore IDE1006

    /// <summary>The vibrator, made (and initialised) on first access.</summary>
    public IVibrate Vibrator => _Vibrator ??= VibratorFactory.GetVibrator();

    public void Vibrate(VibrateType Type) => Vibrator.Vibrate(Type);

    protected override void OnDestroyed()
    {
        if (_Vibrator is not null)
        {
            _Vibrator.Release();
            _Vibrator = null;
        }
    }
}
