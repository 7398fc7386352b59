namespace Vexo.Engine.Input;

/// <summary>
/// What drives one named input. As an axis it reads positive keys minus negative keys plus the gamepad axes,
/// clamped to [-1, 1]; as a button it is held while any of its controls is held or an axis is past 0.5.
/// </summary>
public sealed class InputBinding
{
    public required string Name { get; init; }

    public Key[] PositiveKeys { get; init; } = [];

    public Key[] NegativeKeys { get; init; } = [];

    public MouseButton[] MouseButtons { get; init; } = [];

    public GamepadButton[] GamepadButtons { get; init; } = [];

    public GamepadAxis[] GamepadAxes { get; init; } = [];
}
