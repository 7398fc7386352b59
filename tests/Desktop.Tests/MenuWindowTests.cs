/*
 * Plays the game as a separate process through X input and judges it by what it leaves behind:
 * exit code, output, screenshot, settings, bindings and replay files. Click positions come from
 * MenuLayout, which opens the same PauseMenu class inside the test process at the same window size
 * and reads where its lines are. The recorded run is then checked twice, by counting its shots in
 * this process and by replaying it headless in the game.
 */
using System.Numerics;
using System.Text.Json;
using R3;
using Vexo.Desktop.Input;
using Vexo.Desktop.Menu;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.Replays;
using Vexo.Game.InGame.Combat;

namespace Vexo.Desktop.Tests;

/// <summary>The pause menu in the real window, played through X input: keys and clicks as a player sends them.</summary>
public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// Runs within one test share this folder, which is how the second run finds the binding that
    /// the first one saved.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string ConfigFolder => Path.Combine(_game.Folder, "config", "VexoDefense");

    [SkippableFact]
    public void Escape_opens_the_menu_and_a_click_on_a_volume_slider_is_kept_after_quitting()
    {
        Skip.If(XInputDriver.UnavailableReason is not null, XInputDriver.UnavailableReason);
        var menu = MenuLayout.At1280x720();

        // F12 is sent while the menu is open and before any click, so the picture shows the main
        // page with Resume still focused.
        var (code, output, error) = new XInputDriver()
            .Key("Escape").Key("F12").Wait(1.1)
            .Click(menu.Main("Settings"))
            .Click(menu.Settings("Master volume", 0.25f))
            .Click(menu.Settings("Back"))
            .Click(menu.Main("Quit"))
            .Run(_game, "--width", "1280", "--height", "720", "--mute", "--seed", "2");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // Single throws unless exactly one PNG was written, so a missing or second screenshot
        // fails here.
        var shot = Directory.GetFiles(Path.Combine(_game.Folder, "data"), "*.png", SearchOption.AllDirectories).Single();
        using (var image = new Screenshot(shot))
        {
            // Beside the label, where the line's own colour shows.
            var resume = menu.Main("Resume");
            var focused = image[(int)resume.X - 180, (int)resume.Y];
            Assert.True(focused.B > 170 && focused.R < 120, $"the Resume line is {focused}, expected the focus blue of an open menu");
        }

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(ConfigFolder, "desktop.json")));
        // The click landed a quarter of the way along the slider, so the stored volume is 0.25,
        // compared to three decimals.
        Assert.Equal(0.25f, settings.RootElement.GetProperty("masterVolume").GetSingle(), 3);
    }

    [SkippableFact]
    public void An_action_rebound_with_a_key_press_fires_with_that_key_after_a_restart_and_the_run_replays_exactly()
    {
        Skip.If(XInputDriver.UnavailableReason is not null, XInputDriver.UnavailableReason);
        var menu = MenuLayout.At1280x720();

        // The line is found by the key it shows, Space. Clicking it makes the menu wait for a key,
        // F is taken as the new binding, and Escape then goes back to the main page, where Quit
        // is.
        var first = new XInputDriver()
            .Key("Escape")
            .Click(menu.Main("Controls"))
            .Click(menu.Controls("Space"))
            .Key("f")
            .Key("Escape")
            .Click(menu.Main("Quit"))
            .Run(_game, "--width", "1280", "--height", "720", "--mute");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        Assert.True(InputBindings.Load(Path.Combine(ConfigFolder, "input.json")).TryGet("Fire1", out var saved));
        // F has replaced Space rather than being added beside it, so the list holds one key.
        Assert.Equal([Key.F], saved.PositiveKeys);

        // The second run, recorded: F is held for a while, then the menu quits.
        var replayFile = Path.Combine(_game.Folder, "human.replay");
        var second = new XInputDriver()
            .Hold("f", 1.5)
            .Key("Escape")
            .Click(menu.Main("Quit"))
            .Run(_game, "--width", "1280", "--height", "720", "--mute", "--seed", "5", "--record", replayFile);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");

        // Shows that the recording itself contains the effect of F; a replay without shots could
        // still match its own hashes.
        Assert.True(CountShots(Replay.Load(replayFile)) > 0, "holding F fired nothing when the replay was played");
        var replayed = _game.Run(window: false, "--replay", replayFile, "--headless");
        Assert.True(replayed.ExitCode == 0, $"exit {replayed.ExitCode}\n{replayed.Output}\n{replayed.Error}");
        Assert.Contains("no desync", replayed.Output, StringComparison.Ordinal);

        // A recording whose first check no longer matches is a desync at that second: exit code 3.
        var lines = File.ReadAllLines(replayFile);
        int check = Array.FindIndex(lines, l => l.StartsWith("check ", StringComparison.Ordinal));
        // The state hash is the last 16 characters of the line, so only those are replaced and the
        // second that follows "check" stays readable for the message expected below.
        lines[check] = lines[check][..^16] + "0000000000000000";
        File.WriteAllLines(replayFile, lines);
        var desynced = _game.Run(window: false, "--replay", replayFile, "--headless");
        Assert.Equal(3, desynced.ExitCode);
        Assert.Contains($"replay: desync at second {lines[check].Split(' ')[1]}: the recording's state hash was 0000000000000000", desynced.Error, StringComparison.Ordinal);
    }

    // The recorded run played headless in this process on the shipped level: the shots its input fired.
    private static int CountShots(Replay replay)
    {
        // The first step runs before the weapon is looked up, so a shot fired in that step would
        // not be counted.
        var (player, world) = ShippedLevelReplay.Start(replay);
        player.Step();
        int shots = 0;
        using var counting = world.FindFirst<WeaponVM>()!.OnFire.Subscribe(_ => shots++);
        // The body is empty because Step does the work: it plays one frame and returns false when
        // the replay has ended.
        while (player.Step())
        {
        }

        return shots;
    }

    /// <summary>Where the menu's lines are in a 1280x720 window, read from the menu itself.</summary>
    private sealed class MenuLayout
    {
        private readonly ScriptedInput _input = new();
        private readonly PauseMenu _menu;
        private readonly Dictionary<string, Rect> _main;
        private readonly Dictionary<string, Rect> _settings;
        private readonly Dictionary<string, Rect> _controls;

        /// <summary>
        /// Walks the menu as a player would, reading each page while it is showing, because Read
        /// throws for a line that FindItem does not find. The order matters: Escape must lead from
        /// Settings back to the main page before Controls can be chosen.
        /// </summary>
        private MenuLayout()
        {
            // Set before the menu is built, so that the rectangles match the 1280x720 window the
            // game is started with.
            Screen.SetSize(1280, 720);
            // The user's file is given a path in a folder that should not exist, so the menu shows
            // the shipped bindings and the fire line reads Space.
            var files = BindingsFiles.Load(ShippedLevelReplay.Content("input.json"), Path.Combine(Path.GetTempPath(), "no-such-folder", "input.json"), new EngineLog(new MemoryLogSink()));
            _menu = new PauseMenu(_input, new MenuTestHost(files), new MemoryLogSink());
            Step();
            _input.Tap(Key.Escape);
            Step();
            _main = Read("Resume", "Settings", "Controls", "Quit");
            Choose("Settings");
            _settings = Read("Master volume", "Back");
            _input.Tap(Key.Escape);
            Step();
            Choose("Controls");
            _controls = Read("Space");
        }

        public static MenuLayout At1280x720() => new();

        public Vector2 Main(string label) => _main[label].Center;

        public Vector2 Controls(string label) => _controls[label].Center;

        public Vector2 Settings(string label, float along = 0.5f)
        {
            var r = _settings[label];
            return new Vector2(r.X + (r.Width * along), r.Center.Y);
        }

        private Dictionary<string, Rect> Read(params string[] labels)
        {
            var found = new Dictionary<string, Rect>();
            foreach (var label in labels)
            {
                found[label] = _menu.FindItem(label) ?? throw new InvalidOperationException($"no line \"{label}\" on {_menu.PageTitle}");
            }

            return found;
        }

        /// <summary>
        /// The click is only queued; the step after it lets the menu act on it, so the new page can
        /// be read at once.
        /// </summary>
        private void Choose(string label)
        {
            var c = _menu.FindItem(label)!.Value.Center;
            _input.Click(c.X, c.Y);
            Step();
        }

        private void Step() => _menu.Step(1f / 60f);
    }
}
