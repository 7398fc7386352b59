namespace Vexo.Game.Services.Vibration;

/// <summary>Something that vibrates the device: made ready once, asked for vibrations, released at the end.</summary>
public interface IVibrate
{
    void Initialize();

#pragma warning disable IDE1006 // The framework's own parameter name.
    void Vibrate(VibrateType Type);
#pragma warning restore IDE1006

    void Release();
}
