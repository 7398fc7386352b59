using System.Numerics;
using Vexo.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Vexo.Desktop.Input;

/// <summary>How device readings become the engine's input: key and button tables, dead zones, edges.</summary>
internal static class DeviceMapping
{
    /// <summary>Stick readings inside this radius are rest (worn sticks drift there).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Trigger readings below this are released.</summary>
    public const float TriggerDeadZone = 0.08f;

    /// <summary>The device key for each engine key, indexed by <see cref="Key"/>.</summary>
    public static IReadOnlyList<RlKey> Keys { get; } = BuildKeys();

    /// <summary>The device button for each engine gamepad button, indexed by <see cref="GamepadButton"/>.</summary>
    public static IReadOnlyList<RlPad> PadButtons { get; } =
    [
        RlPad.RightFaceDown, RlPad.RightFaceRight, RlPad.RightFaceLeft, RlPad.RightFaceUp,
        RlPad.LeftTrigger1, RlPad.RightTrigger1, RlPad.MiddleLeft, RlPad.MiddleRight,
        RlPad.LeftThumb, RlPad.RightThumb,
        RlPad.LeftFaceUp, RlPad.LeftFaceDown, RlPad.LeftFaceLeft, RlPad.LeftFaceRight,
    ];

    /// <summary>Sets the held state and this frame's edges from whether the control is down now.</summary>
    public static void SetHeld(ref ButtonState state, bool held)
    {
        state.WentDown = held && !state.Held;
        state.WentUp = !held && state.Held;
        state.Held = held;
    }

    /// <summary>
    /// A stick with a radial dead zone, rescaled so that movement starts from 0 at its edge; the device's
    /// +Y down becomes the engine's +Y up. The result lies in the unit disc.
    /// </summary>
    public static Vector2 Stick(float deviceX, float deviceY)
    {
        var v = new Vector2(deviceX, -deviceY);
        float length = v.Length();
        if (!(length > StickDeadZone))
        {
            return Vector2.Zero;
        }

        float scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / length);
    }

    /// <summary>A trigger from the device's -1 (rest) .. 1 (full) to 0..1, with a dead zone at rest.</summary>
    public static float Trigger(float device)
    {
        float t = Math.Clamp((device + 1f) * 0.5f, 0f, 1f);
        return t < TriggerDeadZone ? 0f : (t - TriggerDeadZone) / (1f - TriggerDeadZone);
    }

    private static RlKey[] BuildKeys()
    {
        var keys = new RlKey[InputSnapshot.KeyCount];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            keys[(int)k] = RlKey.A + (k - Key.A);
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            keys[(int)k] = RlKey.Zero + (k - Key.Alpha0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            keys[(int)k] = RlKey.F1 + (k - Key.F1);
        }

        keys[(int)Key.None] = RlKey.Null;
        keys[(int)Key.Space] = RlKey.Space;
        keys[(int)Key.Enter] = RlKey.Enter;
        keys[(int)Key.Escape] = RlKey.Escape;
        keys[(int)Key.Tab] = RlKey.Tab;
        keys[(int)Key.Backspace] = RlKey.Backspace;
        keys[(int)Key.Delete] = RlKey.Delete;
        keys[(int)Key.Insert] = RlKey.Insert;
        keys[(int)Key.Home] = RlKey.Home;
        keys[(int)Key.End] = RlKey.End;
        keys[(int)Key.PageUp] = RlKey.PageUp;
        keys[(int)Key.PageDown] = RlKey.PageDown;
        keys[(int)Key.Left] = RlKey.Left;
        keys[(int)Key.Right] = RlKey.Right;
        keys[(int)Key.Up] = RlKey.Up;
        keys[(int)Key.Down] = RlKey.Down;
        keys[(int)Key.LeftShift] = RlKey.LeftShift;
        keys[(int)Key.RightShift] = RlKey.RightShift;
        keys[(int)Key.LeftControl] = RlKey.LeftControl;
        keys[(int)Key.RightControl] = RlKey.RightControl;
        keys[(int)Key.LeftAlt] = RlKey.LeftAlt;
        keys[(int)Key.RightAlt] = RlKey.RightAlt;
        keys[(int)Key.Minus] = RlKey.Minus;
        keys[(int)Key.Equals] = RlKey.Equal;
        keys[(int)Key.Comma] = RlKey.Comma;
        keys[(int)Key.Period] = RlKey.Period;
        keys[(int)Key.Slash] = RlKey.Slash;
        keys[(int)Key.Semicolon] = RlKey.Semicolon;
        keys[(int)Key.Apostrophe] = RlKey.Apostrophe;
        keys[(int)Key.LeftBracket] = RlKey.LeftBracket;
        keys[(int)Key.RightBracket] = RlKey.RightBracket;
        keys[(int)Key.Backslash] = RlKey.Backslash;
        keys[(int)Key.Grave] = RlKey.Grave;
        return keys;
    }
}
