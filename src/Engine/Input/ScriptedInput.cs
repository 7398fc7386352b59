using System.Numerics;

namespace Vexo.Engine.Input;

/// <summary>
/// Input for tests and tools: calls made between frames take effect in the next frame's sample. Press, release
/// and tap produce the edges a real device would (a tap goes down and up within one frame).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputSnapshot>> _pending = [];
    private readonly float[] _axes = new float[InputSnapshot.GamepadAxisCount];
    private readonly List<Touch> _touches = [];
    private Vector2 _pointer;

    public void Press(Key key) => _pending.Add(s => Down(ref s.Keys[(int)key]));

    public void Release(Key key) => _pending.Add(s => Up(ref s.Keys[(int)key]));

    public void Tap(Key key) => _pending.Add(s => Tap(ref s.Keys[(int)key]));

    public void Press(MouseButton button) => _pending.Add(s => Down(ref s.MouseButtons[(int)button]));

    public void Release(MouseButton button) => _pending.Add(s => Up(ref s.MouseButtons[(int)button]));

    public void Tap(MouseButton button) => _pending.Add(s => Tap(ref s.MouseButtons[(int)button]));

    public void Press(GamepadButton button) => _pending.Add(s => Down(ref s.GamepadButtons[(int)button]));

    public void Release(GamepadButton button) => _pending.Add(s => Up(ref s.GamepadButtons[(int)button]));

    /// <summary>Holds a gamepad axis at <paramref name="value"/> until changed.</summary>
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    public void MovePointer(Vector2 screenPosition) => _pointer = screenPosition;

    /// <summary>
    /// A player's click at (<paramref name="x"/>, <paramref name="y"/>) screen pixels within one frame: the pointer
    /// moves there and the left button goes down and up, so a button there is clicked in the next frame.
    /// </summary>
    public void Click(float x, float y)
    {
        PressPointer(x, y);
        ReleasePointer(x, y);
    }

    /// <summary>The pointer moves to (<paramref name="x"/>, <paramref name="y"/>) and the left button goes down there.</summary>
    public void PressPointer(float x, float y) => Pointer(PointerAction.Press, new Vector2(x, y));

    /// <summary>The pointer moves to (<paramref name="x"/>, <paramref name="y"/>) and the left button goes up there.</summary>
    public void ReleasePointer(float x, float y) => Pointer(PointerAction.Release, new Vector2(x, y));

    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void Sample(InputSnapshot snapshot)
    {
        snapshot.ClearEdges();
        foreach (var change in _pending)
        {
            change(snapshot);
        }

        _pending.Clear();
        Array.Copy(_axes, snapshot.GamepadAxes, _axes.Length);
        snapshot.PointerPosition = _pointer;
        snapshot.Touches.Clear();
        snapshot.Touches.AddRange(_touches);
    }

    private void Pointer(PointerAction action, Vector2 at)
    {
        _pointer = at;
        _pending.Add(s =>
        {
            s.PointerPosition = at;
            ref var left = ref s.MouseButtons[(int)MouseButton.Left];
            if (action == PointerAction.Press)
            {
                Down(ref left);
            }
            else
            {
                Up(ref left);
            }

            s.PointerEvents.Add(new PointerEvent(action, at));
        });
    }

    private static void Down(ref ButtonState state)
    {
        if (!state.Held)
        {
            state.Held = true;
            state.WentDown = true;
        }
    }

    private static void Up(ref ButtonState state)
    {
        if (state.Held)
        {
            state.Held = false;
            state.WentUp = true;
        }
    }

    private static void Tap(ref ButtonState state)
    {
        state.WentDown = true;
        state.WentUp = true;
        state.Held = false;
    }
}
