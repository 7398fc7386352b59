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
    private readonly InputBlock _block = new();
    private int _blockCount;

    public IInputSource Source { get; set; } = source;

    public InputBindings Bindings { get; set; } = InputBindings.Empty;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public IReadOnlyList<Touch> Touches => Game.Touches;

    public int TouchCount => Game.Touches.Count;

    /// <summary>Whether a <see cref="BlockGameInput"/> handle is live.</summary>
    public bool IsGameInputBlocked => _blockCount > 0;

    /// <summary>This frame's presses and releases of the primary pointer, in order; the interface's clicks come from these.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _snapshot.PointerEvents;

    /// <summary>Input stage of the frame: samples the source and computes this frame's edges.</summary>
    internal void BeginFrame()
    {
        Array.Copy(Game.GamepadAxes, _previousAxes, _previousAxes.Length);
        Source.Sample(_snapshot);
        UpdateMouseCapture();
        _block.Apply(_snapshot, _blockCount > 0);
    }

    /// <summary>
    /// Blocks the game's input (for something that covers the game, such as a full-screen ad) until the handle is
    /// disposed, from the next input stage on: keys, mouse buttons, gamepad, touches and every named axis and
    /// button read as released, with a release reported for what was held and a fresh press for what is still
    /// held at the end. The pointer position and the interface's clicks go on, so a button on the cover works.
    /// Handles nest: input comes back when the last one is disposed.
    /// </summary>
    public IDisposable BlockGameInput()
    {
        _blockCount++;
        return new BlockHandle(this);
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

    public bool GetKey(Key key) => Game.Keys[(int)key].Held;

    public bool GetKeyDown(Key key) => Game.Keys[(int)key].WentDown;

    public bool GetKeyUp(Key key) => Game.Keys[(int)key].WentUp;

    public bool GetMouseButton(MouseButton button) => Game.MouseButtons[(int)button].Held;

    public bool GetMouseButtonDown(MouseButton button) => Game.MouseButtons[(int)button].WentDown;

    public bool GetMouseButtonUp(MouseButton button) => Game.MouseButtons[(int)button].WentUp;

    public float GetGamepadAxis(GamepadAxis axis) => Game.GamepadAxes[(int)axis];

    /// <summary>The named axis in [-1, 1].</summary>
    public float GetAxis(string name)
    {
        if (!Bindings.TryGet(name, out var b))
        {
            return 0f;
        }

        var game = Game;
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
            value += game.GamepadButtons[(int)g].Held ? 1f : 0f;
        }

        foreach (var a in b.GamepadAxes)
        {
            value += game.GamepadAxes[(int)a];
        }

        return Math.Clamp(value, -1f, 1f);
    }

    public bool GetButton(string name) => Bindings.TryGet(name, out var b) && Read(b).Held;

    public bool GetButtonDown(string name) => Bindings.TryGet(name, out var b) && Read(b).WentDown;

    public bool GetButtonUp(string name) => Bindings.TryGet(name, out var b) && Read(b).WentUp;

    private ButtonState Read(InputBinding b)
    {
        // The named button goes down when its first control does and up when its last one lets go.
        var game = Game;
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
            Add(game.Keys[(int)k]);
        }

        foreach (var k in b.NegativeKeys)
        {
            Add(game.Keys[(int)k]);
        }

        foreach (var m in b.MouseButtons)
        {
            if (!_mouseCaptured[(int)m])
            {
                Add(game.MouseButtons[(int)m]);
            }
        }

        foreach (var g in b.GamepadButtons)
        {
            Add(game.GamepadButtons[(int)g]);
        }

        foreach (var a in b.GamepadAxes)
        {
            var now = MathF.Abs(game.GamepadAxes[(int)a]) > InputBindings.ButtonThreshold;
            var before = MathF.Abs(PreviousAxis(a)) > InputBindings.ButtonThreshold;
            Add(new ButtonState { Held = now, WentDown = now && !before, WentUp = before && !now });
        }

        return new ButtonState { Held = held, WentDown = anyDown, WentUp = anyUp && !held };
    }

    // What the game reads: the devices, or the blocked view while a block is in force or has just ended.
    private InputSnapshot Game => _block.IsActive ? _block.View : _snapshot;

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

    private sealed class BlockHandle(InputState input) : IDisposable
    {
        private InputState? _input = input;

        public void Dispose()
        {
            if (_input is not null)
            {
                _input._blockCount--;
                _input = null;
            }
        }
    }
}
