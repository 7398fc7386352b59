using Vexo.Engine.UI;

namespace Vexo.Desktop.Menu;

/// <summary>
/// One line of a menu page: a button with a background and a label. <see cref="Activate"/> runs on a click, on
/// Enter and on the pad's south button; <see cref="Adjust"/> (sliders and switches) takes -1 or +1 from
/// the left and right keys and the pad; <see cref="SetFromPointer"/> takes where along the line a click landed (0..1).
/// </summary>
internal sealed class MenuItem
{
    public required Button Button { get; init; }

    public required Image Background { get; init; }

    public required Text Label { get; init; }

    /// <summary>The filled part of a slider, or null.</summary>
    public Image? Fill { get; init; }

    public Action? Activate { get; init; }

    public Action<int>? Adjust { get; init; }

    public Action<float>? SetFromPointer { get; init; }

    /// <summary>Shown in the conflict colour: a control bound to more than one action.</summary>
    public bool Conflict { get; set; }

    public bool Enabled { get; set; } = true;
}
