using System.Numerics;
using Raylib_cs;
using Vexo.Engine.Input;
using EngineMouse = Vexo.Engine.Input.MouseButton;
using EnginePadAxis = Vexo.Engine.Input.GamepadAxis;

namespace Vexo.Desktop.Input;

/// <summary>
/// Keyboard, mouse, the first gamepad and touch, read from the window once per frame. The engine's binding
/// table turns these into named axes and buttons. Touches are reported only where the platform gives real
/// ones, not its copy of the mouse.
/// </summary>
internal sealed class DeviceInput : IInputSource
{
    private const int Pad = 0;
    private readonly List<Touch> _previousTouches = [];
    private readonly List<Touch> _currentTouches = [];

    /// <summary>While false (the window is unfocused), everything reads as released.</summary>
    public bool Enabled { get; set; } = true;

    public void Sample(InputSnapshot snapshot)
    {
        var keys = DeviceMapping.Keys;
        for (int i = 1; i < keys.Count; i++)
        {
            DeviceMapping.SetHeld(ref snapshot.Keys[i], Enabled && Raylib.IsKeyDown(keys[i]));
        }

        DeviceMapping.SetHeld(ref snapshot.MouseButtons[(int)EngineMouse.Left], Enabled && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        DeviceMapping.SetHeld(ref snapshot.MouseButtons[(int)EngineMouse.Right], Enabled && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        DeviceMapping.SetHeld(ref snapshot.MouseButtons[(int)EngineMouse.Middle], Enabled && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        snapshot.PointerPosition = Raylib.GetMousePosition();
        snapshot.PointerPresent = Raylib.IsCursorOnScreen();
        AddPointerEvents(snapshot);

        SampleGamepad(snapshot);
        SampleTouches(snapshot);
    }

    /// <summary>The left button is the primary pointer; a tap arrives as the platform's copy of the mouse.</summary>
    private void AddPointerEvents(InputSnapshot snapshot)
    {
        snapshot.PointerEvents.Clear();
        if (!Enabled)
        {
            // Losing focus lets go of the button; that is no click.
            return;
        }

        ref readonly var left = ref snapshot.MouseButtons[(int)EngineMouse.Left];
        if (left.WentDown)
        {
            snapshot.PointerEvents.Add(new PointerEvent(PointerAction.Press, snapshot.PointerPosition));
        }

        if (left.WentUp)
        {
            snapshot.PointerEvents.Add(new PointerEvent(PointerAction.Release, snapshot.PointerPosition));
        }
    }

    private void SampleGamepad(InputSnapshot snapshot)
    {
        bool present = Enabled && Raylib.IsGamepadAvailable(Pad);
        var buttons = DeviceMapping.PadButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            DeviceMapping.SetHeld(ref snapshot.GamepadButtons[i], present && Raylib.IsGamepadButtonDown(Pad, buttons[i]));
        }

        var axes = snapshot.GamepadAxes;
        if (!present)
        {
            Array.Clear(axes);
            return;
        }

        var left = DeviceMapping.Stick(
            Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        var right = DeviceMapping.Stick(
            Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
        axes[(int)EnginePadAxis.LeftX] = left.X;
        axes[(int)EnginePadAxis.LeftY] = left.Y;
        axes[(int)EnginePadAxis.RightX] = right.X;
        axes[(int)EnginePadAxis.RightY] = right.Y;
        axes[(int)EnginePadAxis.LeftTrigger] = DeviceMapping.Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger));
        axes[(int)EnginePadAxis.RightTrigger] = DeviceMapping.Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger));
    }

    private void SampleTouches(InputSnapshot snapshot)
    {
        snapshot.Touches.Clear();
        _currentTouches.Clear();
        bool reading = Enabled && !Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        int count = reading ? Raylib.GetTouchPointCount() : 0;
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 position = Raylib.GetTouchPosition(i);
            var touch = new Touch(id, position, IndexOf(_previousTouches, id) >= 0 ? TouchPhase.Moved : TouchPhase.Began);
            _currentTouches.Add(touch);
            snapshot.Touches.Add(touch);
        }

        // A lifted finger is reported once more, ended, where it was last seen; one cut off by lost focus or
        // the mouse taking over is cancelled.
        foreach (var previous in _previousTouches)
        {
            if (IndexOf(_currentTouches, previous.Id) < 0)
            {
                snapshot.Touches.Add(previous with { Phase = reading ? TouchPhase.Ended : TouchPhase.Cancelled });
            }
        }

        _previousTouches.Clear();
        _previousTouches.AddRange(_currentTouches);
    }

    private static int IndexOf(List<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
