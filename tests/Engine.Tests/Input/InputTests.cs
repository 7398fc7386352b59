/*
 * Covers the path from simulated devices through bindings to the named axes and buttons that game
 * code reads, and the parsing of binding files. Tests set device state on the host's input, step a
 * frame so the world's input state picks it up, and then read by name. Some tests replace the
 * bindings first. Button edges last one frame, so the number of steps between a press and a read
 * matters.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Testing;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Tests.Input;

public sealed class InputTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Bindings = ShippedBindings.Table });

    private InputState Input => _host.World.Input;

    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.E, "CameraRight", 1f)]
    [InlineData(Key.Q, "CameraLeft", 1f)]
    public void Default_axes_read_their_keys(Key key, string axis, float expected)
    {
        _host.Input.Press(key);
        _host.Step();
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    [Fact]
    public void Blocked_input_reads_released_with_one_release_for_a_held_button_and_a_fresh_press_after()
    {
        var frames = new List<string>();
        // Each row reads went down, held, went up, then the Horizontal axis, which lets a whole
        // sequence of frames be compared as text.
        void Record() => frames.Add($"{Input.GetButtonDown("Fire1")}/{Input.GetButton("Fire1")}/{Input.GetButtonUp("Fire1")} {Input.GetAxis("Horizontal")}");

        _host.Input.Press(Key.Space);
        _host.Input.Press(Key.D);
        _host.Step();
        Record();
        var block = Input.BlockGameInput();
        // A second block is nested in the first. Input must stay blocked until both are disposed.
        using (Input.BlockGameInput())
        {
            _host.Step();
            Record();
            _host.Step();
            Record();
            block.Dispose();
            // Disposing the same block twice must count once. Otherwise the second call would
            // cancel the inner block too, and the fourth row would show input again.
            block.Dispose();
            _host.Step();
            Record();
        }

        // Both blocks are gone while Space and D are still held, so this frame reports a new press
        // of Fire1 and the axis returns to 1. The next row shows it as merely held.
        _host.Step();
        Record();
        _host.Step();
        Record();

        Assert.Equal(
            ["True/True/False 1", "False/False/True 0", "False/False/False 0", "False/False/False 0", "True/True/False 1", "False/True/False 1"],
            frames);
    }

    [Fact]
    public void Gamepad_sticks_feed_the_same_axes()
    {
        _host.Input.SetAxis(GamepadAxis.LeftX, 0.6f);
        _host.Input.SetAxis(GamepadAxis.RightY, -0.4f);
        _host.Step();
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(-0.4f, Input.GetAxis("Vertical1"), 3);
    }

    [Fact]
    public void Buttons_report_went_down_held_and_went_up_on_the_right_frames()
    {
        var frames = new List<string>();
        void Record() => frames.Add($"{Input.GetButtonDown("Fire1")}/{Input.GetButton("Fire1")}/{Input.GetButtonUp("Fire1")}");

        _host.Input.Press(MouseButton.Left);
        _host.Step();
        Record();
        _host.Step();
        Record();
        _host.Input.Release(MouseButton.Left);
        _host.Step();
        Record();
        // Fire1 is also bound to Space, so a press from another device after the mouse release
        // starts a new went-down frame.
        _host.Input.Press(Key.Space);
        _host.Step();
        Record();

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "True/True/False"], frames);
    }

    [Fact]
    public void A_tap_is_down_and_up_within_one_frame()
    {
        // A tap has no separate release call: the key must be seen as down on the first step and
        // be up again by the second.
        _host.Input.Tap(Key.R);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.R));
        _host.Step();
        Assert.False(Input.GetKey(Key.R));
    }

    /// <summary>
    /// Positions are line and column counted from 1: in the first case column 34 is the opening
    /// quote of "Spacebar". The cases with a comma list and with "7" matter because .NET enum
    /// parsing accepts both forms, yet neither is a key name here. The last case is cut off, so
    /// only the file and line are pinned.
    /// </summary>
    [Theory]
    [InlineData("""{"bindings": {"Fire1": {"keys": ["Spacebar"]}}}""", "input.json:1:34 bindings.Fire1.keys: unknown Key name \"Spacebar\" (expected one of ")]
    [InlineData("""{"bindings": {"Fire1": {"keys": ["Grave, Backslash"]}}}""", "input.json:1:34 bindings.Fire1.keys: unknown Key name \"Grave, Backslash\"")]
    [InlineData("""{"bindings": {"Fire1": {"keys": ["7"]}}}""", "input.json:1:34 bindings.Fire1.keys: unknown Key name \"7\"")]
    [InlineData("""{"bindings": {"Fire1": {"mouse": ["left"]}}}""", "input.json:1:35 bindings.Fire1.mouse: unknown MouseButton name \"left\"")]
    [InlineData("""{"bindings": {"Fire1": {"keys": [3]}}}""", "input.json:1:34 bindings.Fire1.keys: unknown Key name 3")]
    [InlineData("""{"bindings": {"Fire1": {"buttons": ["A"]}}}""", "input.json:1:25 bindings.Fire1.buttons: unknown field")]
    [InlineData("""{"bindings": {"Fire1": {"keys": ["Space"]}, "Aim": {}, "Fire1": {"keys": ["Enter"]}}}""", "input.json:1:56: duplicate key \"Fire1\"")]
    [InlineData("""{"bindings": [1, 2]}""", "input.json:1:14 bindings: expected an object with a \"bindings\" object of control names, got an array")]
    [InlineData("""{"bindings": {}, "extra": 1}""", "input.json:1:18 extra: unknown key")]
    [InlineData("""{"bindings": {"Fire1": """, "input.json:1:")]
    public void A_bad_bindings_file_is_refused_with_its_file_line_column_and_what_was_expected(string text, string expected)
    {
        var ex = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(text, "input.json"));

        // Only the start is compared, which leaves the rest of the message, such as the list of
        // accepted names, free to change.
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_control_the_file_lacks_keeps_its_default_with_one_warning_naming_it()
    {
        var defaults = ShippedBindings.Table;
        var sink = new MemoryLogSink();
        var file = InputBindings.Parse("""{"bindings": {"Horizontal": {"positive": ["L"], "negative": ["J"]}}}""", "mine.json");

        // The file names only Horizontal, while the required controls are Horizontal and Fire1.
        // Horizontal therefore comes from the file, and Fire1 is filled from the defaults with a
        // warning, which is why Space still works.
        Input.Bindings = file.Over(defaults, ["Horizontal", "Fire1"], "mine.json", new EngineLog(sink));
        _host.Input.Press(Key.J);
        _host.Input.Press(Key.Space);
        _host.Step();

        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButton("Fire1"));
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("mine.json: no binding for the control \"Fire1\"; using its default", warning.Message);
    }

    [Fact]
    public void A_bindings_file_replaces_the_named_inputs()
    {
        // The text holds a line comment and a trailing comma, both outside strict JSON, so parsing
        // has to tolerate them.
        var bindings = InputBindings.Parse("""
            // Left-handed layout
            {"bindings": {"Horizontal": {"positive": ["L"], "negative": ["J"]}, "Fire1": {"keys": ["Enter"], "mouse": ["Right"],}}}
            """, "input.json");
        Input.Bindings = bindings;

        _host.Input.Press(Key.J);
        _host.Input.Press(MouseButton.Right);
        _host.Step();

        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButton("Fire1"));
        // A name with no binding reads as zero and does not throw.
        Assert.Equal(0f, Input.GetAxis("NoSuchAxis"));
    }
}
