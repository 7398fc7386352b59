using System.Globalization;
using System.Text.RegularExpressions;
using Vexo.Testing;

namespace Vexo.Desktop.Tests;

/// <summary>
/// The real game through what a desktop does to it: no audio device and no gamepad (as under Xvfb), the window
/// forced to 1x1, hidden (minimised) for a while, and a frame stalled for seconds. It goes on and exits cleanly.
/// </summary>
public sealed partial class WindowFaultTests : IDisposable
{
    private readonly GameProcess _game = new() { Timeout = TimeSpan.FromMinutes(FullRuns.Enabled ? 15 : 3) };

    public void Dispose() => _game.Dispose();

    [SkippableFact]
    public void The_game_goes_on_through_a_tiny_window_a_hidden_one_and_a_stalled_frame()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        // Five seconds hidden in CI; three minutes in the long form.
        int hidden = FullRuns.Enabled ? 3 * 60 * 60 : 300;
        int shown = 100 + hidden;
        int frames = shown + 100;
        string tiny = Path.Combine(_game.Folder, "tiny.png");
        string after = Path.Combine(_game.Folder, "after.png");
        string script = Path.Combine(_game.Folder, "faults.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            30 resize 1 1
            31 screenshot {tiny}
            90 resize 1280 720
            95 minimise
            98 restore
            100 hide
            {shown} show
            {shown + 20} stall 3
            {frames - 10} screenshot {after}
            """));

        var (code, output, error) = _game.Run(window: true, "--input-script", script, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", "1280", "--height", "720");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.DoesNotContain("error", error, StringComparison.OrdinalIgnoreCase);
        var done = DoneLine().Match(output);
        Assert.True(done.Success, output);
        int drawn = int.Parse(done.Groups["drawn"].Value, CultureInfo.InvariantCulture);
        int played = int.Parse(done.Groups["played"].Value, CultureInfo.InvariantCulture);
        Assert.Equal(frames, drawn);
        // Hidden, the game pauses while the window goes on drawing; shown again, it plays on.
        Assert.InRange(played, 150, frames - hidden + 20);
        using (var shot = new Screenshot(tiny))
        {
            Assert.Equal((1, 1), (shot.Width, shot.Height));
        }

        using (var shot = new Screenshot(after))
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours(8) >= 5, "the frame after the faults is (nearly) a single colour");
        }
    }

    [GeneratedRegex(@"script: done: (?<drawn>\d+) frames drawn, (?<played>\d+) game frames")]
    private static partial Regex DoneLine();
}
