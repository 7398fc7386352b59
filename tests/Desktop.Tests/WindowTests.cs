/*
 * Checks the built game from outside: each test starts the executable through GameProcess, then
 * judges it by exit code, console text and the files it wrote. Tests that pass window: true read
 * the screenshot back as pixels and skip themselves where no display is available. Those that pass
 * window: false run everywhere, because they cover outcomes reached before a window is needed.
 * Each test puts its files under the folder of its own GameProcess, and exit codes are asserted
 * with the captured output so that a failed run explains itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vexo.Desktop.Tests;

/// <summary>The real executable in a real window (under Xvfb where there is no display).</summary>
public sealed partial class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own process
    /// wrapper, and Dispose runs after each one.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [SkippableFact]
    public void The_red_cube_level_runs_120_frames_and_its_screenshot_shows_the_cube_at_the_centre()
    {
        // Skip.If ends the test as skipped, not failed, when a reason is given, so it has to come
        // before the game is started.
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "shots", "last.png");

        var (code, output, error) = _game.Run(
            window: true,
            "--level", Path.Combine(GameProcess.LevelsFolder, "RedCube.scene.json"),
            "--width", "640", "--height", "360", "--fixed-dt", "--frames", "120", "--screenshot", png);

        // Checked before the PNG is opened, so that a crashed run shows its exit code and console
        // text instead of a complaint about the image.
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        using var shot = new Screenshot(png);
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours(8) >= 3, "the screenshot is (nearly) a single colour");
        // Half of 640 by 360, the exact middle of the picture. The limits on each channel leave
        // room for lighting to change the shade of red.
        var centre = shot[320, 180];
        Assert.True(centre.R > 170 && centre.G < 90 && centre.B < 90, $"centre is {centre}, expected the red cube");
        // Rows count downwards, so y = 340 of 360 lies near the bottom edge. Only the order of the
        // channels matters here: green must lead, at whatever brightness.
        var corner = shot[20, 340];
        Assert.True(corner.G > corner.R && corner.G > corner.B, $"bottom left is {corner}, expected the green ground");
        Assert.Contains("Screenshot saved to " + png, output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_default_level_starts_from_the_content_beside_the_executable()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "default.png");

        // No --level is passed, so the game has to find its default level by itself. The fixed
        // time step and the seed keep the frames repeatable from run to run.
        var (code, output, error) = _game.Run(window: true, "--fixed-dt", "--frames", "60", "--seed", "1", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        using var shot = new Screenshot(png);
        Assert.True(shot.DistinctColours(16) >= 3, "the default level drew (nearly) a single colour");
    }

    [SkippableFact]
    public void Two_thousand_copies_of_one_mesh_take_one_batch_plus_the_shadow_pass()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);

        var png = Path.Combine(_game.Folder, "instancing.png");
        var (code, output, error) = _game.Run(window: true, "--bench-instancing", "2000", "--frames", "30", "--fixed-dt", "--width", "640", "--height", "360", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var m = BenchLine().Match(output);
        // Without a match the named groups are empty and int.Parse would throw, so the whole
        // output is shown here first.
        Assert.True(m.Success, output);
        Assert.Equal(2000, int.Parse(m.Groups["objects"].Value, CultureInfo.InvariantCulture));
        // Every cube has its own material copy, half of them tinted blue: still one instanced call for the cubes
        // and one for their blob shadows, each cube in its own tint.
        Assert.Equal(2, int.Parse(m.Groups["calls"].Value, CultureInfo.InvariantCulture));
        using var shot = new Screenshot(png);
        // Both points are 120 pixels from the middle column (320 - 120 and 320 + 120), one in each
        // tinted half. If the single batch gave all copies one tint, one of the two checks below
        // would fail.
        var left = shot[200, 180];
        var right = shot[440, 180];
        Assert.True(left.R > left.B + 60, $"left half is {left}, expected red");
        Assert.True(right.B > right.R + 60, $"right half is {right}, expected blue");
    }

    [SkippableFact]
    public void The_sample_level_draws_its_hud_over_the_scene()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "showcase.png");

        var (code, output, error) = _game.Run(
            window: true,
            "--level", Path.Combine(GameProcess.LevelsFolder, "Showcase.scene.json"),
            "--width", "1280", "--height", "720", "--fixed-dt", "--frames", "30", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        using var shot = new Screenshot(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The HUD is probed at fixed pixels, which only hold at 1280 by 720; that is why the size
        // is asserted first. Moving the HUD layout means updating these coordinates.
        var coinIcon = shot[53, 51];
        Assert.True(coinIcon.R > 220 && coinIcon.G > 170 && coinIcon.B < 110, $"coin icon is {coinIcon}, expected gold");
        // Two points on the same row of the bar: the fill has to end somewhere between x = 500 and
        // x = 780.
        var filled = shot[500, 87];
        var unfilled = shot[780, 87];
        Assert.True(filled.G > 180 && filled.R < 140, $"health bar fill is {filled}, expected green");
        Assert.True(unfilled.G < 90, $"health bar past its fill is {unfilled}, expected the dark back");
    }

    [SkippableFact]
    public void The_window_opens_at_the_saved_size_and_a_damaged_settings_file_falls_back_to_defaults()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var settings = Path.Combine(_game.Folder, "config", "VexoDefense", "desktop.json");
        // The settings file is written before the game's first run, so its folder has to be made
        // here.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        var level = Path.Combine(GameProcess.LevelsFolder, "RedCube.scene.json");
        var png = Path.Combine(_game.Folder, "sized.png");

        File.WriteAllText(settings, "{ \"windowWidth\": 800, \"windowHeight\": 450 }");
        // No --width or --height is given, since the window size has to come from the settings
        // file.
        var saved = _game.Run(window: true, "--level", level, "--fixed-dt", "--frames", "3", "--screenshot", png);
        // The screenshot is closed at the end of this block because the second run writes to the
        // same path.
        using (var shot = new Screenshot(png))
        {
            Assert.True(saved.ExitCode == 0, saved.Error);
            Assert.Equal((800, 450), (shot.Width, shot.Height));
        }

        File.WriteAllText(settings, "{ \"windowWidth\": ");
        var damaged = _game.Run(window: true, "--level", level, "--fixed-dt", "--frames", "3", "--screenshot", png);
        using (var shot = new Screenshot(png))
        {
            Assert.True(damaged.ExitCode == 0, damaged.Error);
            // The size differs from the 800 by 450 of the first run, so a picture left over from
            // that run could not pass.
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
        }

        Assert.Contains(settings + ":1:18: the settings file cannot be used (", damaged.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_level_data_exits_2_with_every_error_and_no_stack_trace()
    {
        var level = Path.Combine(_game.Folder, "Broken.scene.json");
        File.WriteAllText(level, """
            {
              "scene": "Broken",
              "objects": [
                { "name": "A", "behaviours": [{ "type": "NoSuchBehaviour" }] },
                { "name": "B", "behaviours": [{ "type": "Camera", "fields": { "_fieldOfView": "wide" } }] }
              ]
            }
            """);

        // Needs no display: a broken level gives exit code 2, while a sound level without a
        // display gives 1, so the level is judged before the window is opened.
        var (code, output, error) = _game.Run(window: false, "--level", level, "--frames", "1");

        Assert.True(code == 2, $"exit {code}\n{output}\n{error}");
        Assert.Contains("Broken.scene.json:4:", error, StringComparison.Ordinal);
        Assert.Contains("NoSuchBehaviour", error, StringComparison.Ordinal);
        Assert.Contains("Broken.scene.json:5:", error, StringComparison.Ordinal);
        Assert.Contains("_fieldOfView", error, StringComparison.Ordinal);
        // .NET starts each stack trace line with three spaces and "at", so this text would show
        // that a raw exception had reached the user.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_after_the_game_has_silenced_its_log()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var notAFolder = Path.Combine(_game.Folder, "file");
        // A regular file stands where the screenshot's folder would have to be, so the path below
        // it can be neither created nor written.
        File.WriteAllText(notAFolder, string.Empty);
        var png = Path.Combine(notAFolder, "shot.png");

        // The default level's game manager switches its log off after the first frame; the host's own is not.
        var (code, output, error) = _game.Run(window: true, "--width", "640", "--height", "360", "--fixed-dt", "--frames", "5", "--screenshot", png);

        Assert.True(code == 1, $"exit {code}\n{output}\n{error}");
        Assert.Contains($"error: {png}: the screenshot could not be written", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bindings_file_of_the_players_own_with_an_error_is_reported_and_the_shipped_one_used()
    {
        var bindings = Path.Combine(_game.Folder, "config", "VexoDefense", "input.json");
        Directory.CreateDirectory(Path.GetDirectoryName(bindings)!);
        // The second "Fire1" starts at column 49 of this single line, the position the warning
        // must name. A parser that silently kept the last duplicate would give no warning at all.
        File.WriteAllText(bindings, """{ "bindings": { "Fire1": { "keys": ["Space"] }, "Fire1": { "keys": ["Enter"] } } }""");

        // Without a display the run stops before the window, after the bindings are read.
        var (code, output, error) = _game.Run(window: false, "--frames", "1");

        // The exit code comes from the missing display; the bindings error is only a warning and
        // does not stop the start.
        Assert.True(code == 1, $"exit {code}\n{output}\n{error}");
        Assert.Contains($"warning: {bindings}:1:49: duplicate key \"Fire1\"; using the game's own bindings", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1()
    {
        var (code, output, error) = _game.Run(window: false, "--level", Path.Combine(GameProcess.LevelsFolder, "RedCube.scene.json"), "--frames", "1");

        Assert.True(code == 1, $"exit {code}\n{output}\n{error}");
        Assert.Contains("error: No display to open the game window on", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_level_file_exits_2_naming_the_file()
    {
        // The path is only composed and no file is created there, so the game has to report the
        // absence itself.
        var level = Path.Combine(_game.Folder, "Nowhere.scene.json");

        var (code, _, error) = _game.Run(window: false, "--level", level);

        Assert.Equal(2, code);
        Assert.Contains("Nowhere.scene.json", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_schema_command_writes_the_level_schema()
    {
        // The test does not make the "out" folder, so it also covers writing to a folder that it
        // has not prepared.
        var path = Path.Combine(_game.Folder, "out", "level.schema.json");

        var (code, output, error) = _game.Run(window: false, "schema", "--output", path);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var text = File.ReadAllText(path);
        // One behaviour type and one of the serialized fields stand for the whole schema. The
        // quotes around the field name require it as a complete JSON string, not as part of a
        // longer word.
        Assert.Contains("MeshRenderer", text, StringComparison.Ordinal);
        Assert.Contains("\"_fieldOfView\"", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Has to match the benchmark's console line word for word; rewording that line breaks the
    /// instancing test. The escaped brackets are literal text, and the two named groups are what
    /// the test parses.
    /// </summary>
    [GeneratedRegex(@"Instancing bench \(instanced\): (?<objects>\d+) objects, (?<calls>\d+) draw calls per frame")]
    private static partial Regex BenchLine();
}
