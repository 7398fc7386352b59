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

    public IInputSource Source { get; set; } = source;

    public InputBindings Bindings { get; set; } = InputBindings.Defaults;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition => _snapshot.PointerPosition;

    public IReadOnlyList<Touch> Touches => _snapshot.Touches;

    public int TouchCount => _snapshot.Touches.Count;

    public void BeginFrame()
    {
        Array.Copy(_snapshot.GamepadAxes, _previousAxes, _previousAxes.Length);
        Source.Sample(_snapshot);
    }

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
            value += GetMouseButton(m) ? 1f : 0f;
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
            Add(_snapshot.MouseButtons[(int)m]);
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
}
