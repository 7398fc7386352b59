namespace Vexo.Engine.Input;

/// <summary>Keyboard keys the engine knows by name (the binding table uses these names).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Gamepad axes; sticks read -1..1 with +Y up, triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,

    /// <summary>The finger was lifted; this is its last report.</summary>
    Ended,

    /// <summary>The platform took the touch away (focus lost, another pointer took over): its last report, and nothing it began should act.</summary>
    Cancelled,
}

public enum PointerAction
{
    Press,
    Release,
}

/// <summary>
/// The primary pointer (the left mouse button, or a finger where the platform gives one) going down or up at a
/// screen position in pixels, origin top left. The interface turns a press and a release on one button into a click.
/// </summary>
public readonly record struct PointerEvent(PointerAction Action, System.Numerics.Vector2 Position);

/// <summary>One touch contact, in screen pixels (origin top left).</summary>
public readonly record struct Touch(int Id, System.Numerics.Vector2 Position, TouchPhase Phase);

/// <summary>Held state plus this frame's went-down and went-up edges of one digital control.</summary>
public struct ButtonState
{
    public bool Held;
    public bool WentDown;
    public bool WentUp;
}
