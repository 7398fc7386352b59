namespace Vexo.Game.Services.Vibration;

/// <summary>The vibrator of a build without haptics: accepts every request and does nothing.</summary>
public sealed class EmptyVibrator : IVibrate
{
    public void Initialize()
    {
    }

    public void Vibrate(VibrateType Type)
    {
    }

    public void Release()
    {
    }
}
