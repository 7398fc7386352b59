using System.Numerics;

namespace Vexo.Engine.Input;

/// <summary>
/// The input of the current frame, sampled from the source at the start of each frame: devices, and named
/// axes and buttons through the binding table. Unknown names read as zero / not pressed.
/// </summary>
public sealed class InputState(IInputSource source)
{
    private readonly InputSnapshot _snapshot = new();
    private readonly float[] _previousAxes = new float[InputSnapshot.GamepadAxisCount];
    private readonly bool[] _mouseCaptured = new bool[3];
    private readonly List<IPointerCaptureArea> _captureAreas = [];

    public IInputSource Source { get; set; } = source;

    public InputBindings Bindings { get; set; } = InputBindings.Defaults;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public IReadOnlyList<Touch> Touches => _snapshot.Touches;

    public int TouchCount => _snapshot.Touches.Count;

    /// <summary>This frame's presses and releases of the primary pointer, in order; the interface's clicks come from these.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _snapshot.PointerEvents;

    /// <summary>Input stage of the frame: samples the source and computes this frame's edges.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_snapshot.GamepadAxes, _previousAxes, _previousAxes.Length);
        Source.Sample(_snapshot);
        UpdateMouseCapture();
    }

    /// <summary>
    /// Registers an on-screen control: a mouse press that starts inside it belongs to the control until it is
    /// released, and named buttons and axes bound to that mouse button do not see it (dragging the on-screen
    /// stick does not also fire). The device reads (<see cref="GetMouseButton"/>) still report it.
    /// </summary>
    public void AddCaptureArea(IPointerCaptureArea area)
    {
        if (!_captureAreas.Contains(area))
        {
            _captureAreas.Add(area);
        }
    }

    public void RemoveCaptureArea(IPointerCaptureArea area) => _captureAreas.Remove(area);

    /// <summary>True while the press of <paramref name="button"/> belongs to an on-screen control.</summary>
    public bool IsMouseCaptured(MouseButton button) => _mouseCaptured[(int)button];

    public bool GetKey(Key key) => _snapshot.Keys[(int)key].Held;

    public bool GetKeyDown(Key key) => _snapshot.Keys[(int)key].WentDown;

    public bool GetKeyUp(Key key) => _snapshot.Keys[(int)key].WentUp;

    public bool GetMouseButton(MouseButton button) => _snapshot.MouseButtons[(int)button].Held;

    public bool GetMouseButtonDown(MouseButton button) => _snapshot.MouseButtons[(int)button].WentDown;

    public bool GetMouseButtonUp(MouseButton button) => _snapshot.MouseButtons[(int)button].WentUp;

    public float GetGamepadAxis(GamepadAxis axis) => _snapshot.GamepadAxes[(int)axis];

    /// <summary>The named axis in [-1, 1].</summary>
    public float GetAxis(string name)
    {
        if (!Bindings.TryGet(name, out var b))
        {
            return 0f;
        }

        float value = 0f;
        foreach (var k in b.PositiveKeys)
        {
            value += GetKey(k) ? 1f : 0f;
        }

        foreach (var k in b.NegativeKeys)
        {
            value -= GetKey(k) ? 1f : 0f;
        }

        foreach (var m in b.MouseButtons)
        {
            value += GetMouseButton(m) && !_mouseCaptured[(int)m] ? 1f : 0f;
        }

        foreach (var g in b.GamepadButtons)
        {
            value += _snapshot.GamepadButtons[(int)g].Held ? 1f : 0f;
        }

        foreach (var a in b.GamepadAxes)
        {
            value += _snapshot.GamepadAxes[(int)a];
        }

        return Math.Clamp(value, -1f, 1f);
    }

    public bool GetButton(string name) => Bindings.TryGet(name, out var b) && Read(b).Held;

    public bool GetButtonDown(string name) => Bindings.TryGet(name, out var b) && Read(b).WentDown;

    public bool GetButtonUp(string name) => Bindings.TryGet(name, out var b) && Read(b).WentUp;

    private ButtonState Read(InputBinding b)
    {
        // The named button goes down when its first control does and up when its last one lets go.
        bool held = false;
        bool anyDown = false;
        bool anyUp = false;
        void Add(in ButtonState s)
        {
            held |= s.Held;
            anyDown |= s.WentDown;
            anyUp |= s.WentUp;
        }

        foreach (var k in b.PositiveKeys)
        {
            Add(_snapshot.Keys[(int)k]);
        }

        foreach (var k in b.NegativeKeys)
        {
            Add(_snapshot.Keys[(int)k]);
        }

        foreach (var m in b.MouseButtons)
        {
            if (!_mouseCaptured[(int)m])
            {
                Add(_snapshot.MouseButtons[(int)m]);
            }
        }

        foreach (var g in b.GamepadButtons)
        {
            Add(_snapshot.GamepadButtons[(int)g]);
        }

        foreach (var a in b.GamepadAxes)
        {
            var now = MathF.Abs(_snapshot.GamepadAxes[(int)a]) > InputBindings.ButtonThreshold;
            var before = MathF.Abs(PreviousAxis(a)) > InputBindings.ButtonThreshold;
            Add(new ButtonState { Held = now, WentDown = now && !before, WentUp = before && !now });
        }

        return new ButtonState { Held = held, WentDown = anyDown, WentUp = anyUp && !held };
    }

    private float PreviousAxis(GamepadAxis axis) => _previousAxes[(int)axis];

    // A press is captured when it starts inside a capture area; it stays captured through its release frame.
    private void UpdateMouseCapture()
    {
        for (int i = 0; i < _mouseCaptured.Length; i++)
        {
            ref readonly var state = ref _snapshot.MouseButtons[i];
            if (state.WentDown)
            {
                _mouseCaptured[i] = InsideCaptureArea(_snapshot.PointerPosition);
            }
            else if (!state.Held && !state.WentUp)
            {
                _mouseCaptured[i] = false;
            }
        }
    }

    private bool InsideCaptureArea(Vector2 screenPoint)
    {
        for (int i = 0; i < _captureAreas.Count; i++)
        {
            if (_captureAreas[i].CapturesPointerAt(screenPoint))
            {
                return true;
            }
        }

        return false;
    }
}
