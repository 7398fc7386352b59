/*
 * Calls the command line parser and runner inside the test process, with string writers in place
 * of the console. Run is used where the exit code and the printed text matter, and TryParse where
 * the parsed options themselves are checked, so those tests start no game. The refusals cover bad
 * single values as well as options that clash with one another.
 */
using Vexo.Desktop.CommandLine;
using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Several rows hold values that look numeric but must still fail: 99999999999 exceeds a 32-bit
    /// integer and 1e9 uses an exponent. The row with two --level options ends in --width without
    /// its value. The last rows clash as combinations: --record with --replay, --headless without a
    /// replay, and a replay with its own seed or autoplay.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width", "10")]
    [InlineData("--width", "wide")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--frames", "1e9")]
    [InlineData("--level", "a", "--level", "b", "--width")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--level")]
    [InlineData("--show-ad", "popup")]
    [InlineData("--record", "a.replay", "--replay", "b.replay")]
    [InlineData("--headless")]
    [InlineData("--replay", "b.replay", "--seed", "3")]
    [InlineData("--replay", "b.replay", "--autoplay")]
    public void Bad_arguments_give_a_short_error_and_exit_code_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = DesktopCommandLine.Run(args, output, error);

        Assert.Equal(2, code);
        var text = error.ToString();
        Assert.StartsWith("error: ", text, StringComparison.Ordinal);
        Assert.Contains("--help", text, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.True(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 3, text);
        // An exception's full type name begins this way, so this catches a raw exception text that
        // has no stack trace.
        Assert.DoesNotContain("System.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_replay_file_is_refused_with_its_line_and_column_and_exit_code_2()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vexo-bad-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, "vexo-replay 1\nseed 1\nlevel levels/Ingame.scene.json\nf 0.0166 key:Spacebar:h\n");
        var error = new StringWriter();
        try
        {
            int code = DesktopCommandLine.Run(["--replay", path, "--headless"], TextWriter.Null, error);

            Assert.Equal(2, code);
            Assert.Equal($"error: {path}:4:10: unknown key \"Spacebar\"", error.ToString().TrimEnd());
        }
        finally
        {
            // The file lies in the shared temporary folder, not in one deleted by Dispose, so it
            // must go even when an assertion fails.
            File.Delete(path);
        }
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var output = new StringWriter();

        int code = DesktopCommandLine.Run(["--help"], output, TextWriter.Null);

        Assert.Equal(0, code);
        foreach (var name in new[] { "--level", "--width", "--height", "--fullscreen", "--mute", "--seed", "--fixed-dt", "--frames", "--autoplay", "--screenshot", "--ad-network", "--show-ad", "--input-script", "--record", "--replay", "--headless" })
        {
            Assert.Contains(name, output.ToString(), StringComparison.Ordinal);
        }

        Assert.DoesNotContain("--bench", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Options_reach_the_game_as_given()
    {
        // --show-ad is given twice and in different letter case; both requests must be kept, in
        // the order given.
        var options = DesktopCommandLine.TryParse(
            [
                "--level", "a/b.scene.json", "--width", "800", "--height", "600", "--fullscreen", "--mute", "--seed", "42", "--fixed-dt", "0.02", "--frames", "120", "--autoplay", "--screenshot", "out.png",
                "--ad-network", "ads.json", "--show-ad", "Banner", "--show-ad", "rewarded", "--input-script", "run.script",
            ],
            out var errors);

        Assert.Empty(errors);
        Assert.NotNull(options);
        // Relative paths come out absolute, resolved against the current directory at the time of
        // parsing.
        Assert.Equal(Path.GetFullPath("a/b.scene.json"), options.LevelPath);
        Assert.Equal(800, options.Width);
        Assert.Equal(600, options.Height);
        Assert.True(options.Fullscreen);
        Assert.True(options.Mute);
        Assert.Equal(42, options.Seed);
        Assert.Equal(0.02f, options.FixedFrameTime);
        Assert.Equal(120, options.Frames);
        Assert.True(options.Autoplay);
        Assert.Equal(Path.GetFullPath("out.png"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("ads.json"), options.AdNetworkPath);
        Assert.Equal([AdRequest.Banner, AdRequest.Rewarded], options.ShowAds);
        Assert.Equal(Path.GetFullPath("run.script"), options.InputScriptPath);
    }

    [Fact]
    public void Fixed_dt_without_a_value_is_one_sixtieth_and_nothing_given_means_measured_time()
    {
        // The value of --fixed-dt is optional, so the parser must see that "--frames" is the next
        // option and not a bad number. Frames being 5 below shows that nothing was swallowed.
        var bare = DesktopCommandLine.TryParse(["--fixed-dt", "--frames", "5"], out var errors);
        var none = DesktopCommandLine.TryParse([], out _);

        Assert.Empty(errors);
        Assert.Equal(1f / 60f, bare!.FixedFrameTime);
        Assert.Equal(5, bare.Frames);
        // Null means the option was not given, which keeps it apart from any real value.
        Assert.Null(none!.FixedFrameTime);
        Assert.Null(none.Frames);
        Assert.Null(none.Width);
        Assert.False(none.Autoplay);
    }
}
