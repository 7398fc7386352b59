using System.Numerics;

namespace Vexo.Engine.Input;

/// <summary>What the devices read in one frame. A source fills it; edges are the source's to report.</summary>
public sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public ButtonState[] Keys { get; } = new ButtonState[KeyCount];

    public ButtonState[] MouseButtons { get; } = new ButtonState[3];

    public ButtonState[] GamepadButtons { get; } = new ButtonState[GamepadButtonCount];

    public float[] GamepadAxes { get; } = new float[GamepadAxisCount];

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerPresent { get; set; } = true;

    public List<Touch> Touches { get; } = [];

    /// <summary>This frame's presses and releases of the primary pointer, in the order they happened.</summary>
    public List<PointerEvent> PointerEvents { get; } = [];

    /// <summary>Clears this frame's edges and pointer events; held states stay.</summary>
    public void ClearEdges()
    {
        PointerEvents.Clear();
        ClearEdges(Keys);
        ClearEdges(MouseButtons);
        ClearEdges(GamepadButtons);
    }

    private static void ClearEdges(ButtonState[] states)
    {
        for (int i = 0; i < states.Length; i++)
        {
            states[i].WentDown = false;
            states[i].WentUp = false;
        }
    }
}
