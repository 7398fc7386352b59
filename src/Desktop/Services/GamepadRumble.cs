using Raylib_cs;
using Vexo.Sdks.Haptics;

namespace Vexo.Desktop.Services;

/// <summary>The haptics stand-in's output on the desktop: the first gamepad's motors, when one is plugged in.</summary>
internal sealed class GamepadRumble : IRumbleOutput
{
    private const int Gamepad = 0;

    public void Rumble(float strength, float seconds)
    {
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            float s = Math.Clamp(strength, 0f, 1f);
            Raylib.SetGamepadVibration(Gamepad, s, s, seconds);
        }
    }
}
