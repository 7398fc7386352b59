/*
 * Runs PauseMenu in the test process, without a window. A test queues input on the ScriptedInput,
 * calls Step to run a menu frame, and then reads the menu or the MenuTestHost, which keeps the
 * settings, bindings and requests the menu sent. The shipped bindings are read from the content
 * folder, while changes go to a file in a temporary folder of the test's own.
 */
using Vexo.Desktop.Input;
using Vexo.Desktop.Menu;
using Vexo.Desktop.Settings;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Tests;

/// <summary>The pause menu in its own world, driven by scripted input as a player would: keys, clicks, a pad.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "input.json");
    private readonly string _dir = Directory.CreateTempSubdirectory("vexo-menu-").FullName;
    private readonly ScriptedInput _input = new();
    private readonly MenuTestHost _host;
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        // The screen size is shared static state, so it is set for each test before the menu is
        // built.
        Screen.SetSize(1280, 720);
        _host = new MenuTestHost(BindingsFiles.Load(Shipped, Path.Combine(_dir, "input.json"), new EngineLog(new MemoryLogSink())));
        _menu = new PauseMenu(_input, _host, new MemoryLogSink());
        Step();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Escape_opens_the_menu_and_escape_again_closes_it()
    {
        _input.Tap(Key.Escape);
        Step();
        Assert.True(_menu.IsOpen);

        _input.Tap(Key.Escape);
        Step();
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void A_click_on_a_volume_slider_sets_the_volume_where_it_landed_and_is_heard()
    {
        Open();
        ClickItem("Settings");
        Assert.Equal("Settings", _menu.PageTitle);

        var slider = _menu.FindItem("Master volume")!.Value;
        // A quarter of the way along the slider stands for a volume of 0.25.
        _input.Click(slider.X + (slider.Width * 0.25f), slider.Y + (slider.Height / 2f));
        Step();

        Assert.Equal(0.25f, _host.Settings.MasterVolume, 3);
        Assert.Equal(1, _host.Feedbacks);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_settings_and_moves_a_slider()
    {
        Open();
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal("Settings", _menu.PageTitle);
        // One press of Down moves the focus from Master volume to Music volume, so Left changes
        // the music.
        Tap(Key.Down);
        Tap(Key.Left);

        Assert.Equal(0.7f, _host.Settings.MusicVolume, 3);
        Tap(Key.Escape);
        Assert.Equal("Paused", _menu.PageTitle);
    }

    [Fact]
    public void The_pad_alone_opens_the_menu_and_quits()
    {
        PadTap(GamepadButton.Start);
        Assert.True(_menu.IsOpen);
        // Quit is four lines below the line focused on opening; a line added above it changes this
        // count.
        for (int i = 0; i < 4; i++)
        {
            PadTap(GamepadButton.DpadDown);
        }

        PadTap(GamepadButton.South);

        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void Choosing_a_control_and_pressing_a_key_rebinds_it_and_saves_the_change_over_the_shipped_table()
    {
        Open();
        ClickItem("Controls");
        // Lines on the Controls page are found by the key they show, and Space is the shipped key
        // for Fire1.
        var fire = _menu.FindItem("Space")!.Value;
        _input.Click(fire.X + 5f, fire.Y + 5f);
        Step();
        Tap(Key.F);

        Assert.True(_host.Bindings!.Current.TryGet("Fire1", out var binding));
        Assert.Equal([Key.F], binding.PositiveKeys);
        var saved = InputBindings.Load(Path.Combine(_dir, "input.json"));
        Assert.True(saved.TryGet("Fire1", out var savedFire));
        Assert.Equal([Key.F], savedFire.PositiveKeys);
        // The saved file holds as many actions as the shipped table, not just the one that was
        // changed.
        Assert.Equal(_host.Bindings.Shipped.All.Count, saved.All.Count);
    }

    [Fact]
    public void A_key_bound_to_two_actions_is_shown_as_a_conflict_until_reset_to_defaults()
    {
        Open();
        ClickItem("Controls");
        var fire = _menu.FindItem("Space")!.Value;
        _input.Click(fire.X + 5f, fire.Y + 5f);
        Step();
        // Q already turns the camera left in the shipped table, so binding Fire to it as well
        // makes the conflict.
        Tap(Key.Q);

        Assert.NotNull(_menu.FindItem("Q"));
        Assert.Contains("Q is bound to both Fire and Camera left.", _menu.Notes);

        ClickItem("Reset to defaults");
        Assert.Equal(string.Empty, _menu.Notes);
        // Resetting removes the user's file instead of writing the defaults into it.
        Assert.False(File.Exists(Path.Combine(_dir, "input.json")));
    }

    private void Open()
    {
        _input.Tap(Key.Escape);
        Step();
    }

    private void ClickItem(string label)
    {
        var rect = _menu.FindItem(label) ?? throw new InvalidOperationException($"no line \"{label}\" on {_menu.PageTitle}");
        _input.Click(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        Step();
    }

    private void Tap(Key key)
    {
        // The second step gives the menu a frame without a new tap before the next key arrives.
        _input.Tap(key);
        Step();
        Step();
    }

    private void PadTap(GamepadButton button)
    {
        // Press and release each get a frame, so repeated taps of one button count as separate
        // presses.
        _input.Press(button);
        Step();
        _input.Release(button);
        Step();
    }

    private void Step() => _menu.Step(1f / 60f);
}
