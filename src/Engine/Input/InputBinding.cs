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

    /// <summary>A copy with the given lists of controls in place of these.</summary>
    public InputBinding With(
        Key[]? positive = null,
        Key[]? negative = null,
        MouseButton[]? mouse = null,
        GamepadButton[]? padButtons = null,
        GamepadAxis[]? padAxes = null) => new()
    {
        Name = Name,
        PositiveKeys = positive ?? PositiveKeys,
        NegativeKeys = negative ?? NegativeKeys,
        MouseButtons = mouse ?? MouseButtons,
        GamepadButtons = padButtons ?? GamepadButtons,
        GamepadAxes = padAxes ?? GamepadAxes,
    };
}
