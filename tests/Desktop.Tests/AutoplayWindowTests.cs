/*
 * Lets the bot play the level for 1200 frames of 0.05 s, which is 60 s of game time, in a real
 * window. The test first reads the summary line the game prints, to prove that the bot bought and
 * collected, then samples the last frame. The sampled points fit only the 640 x 360 window asked
 * for.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vexo.Desktop.Tests;

/// <summary>The bot playing the shipped level in the real window.</summary>
public sealed partial class AutoplayWindowTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [SkippableFact]
    public void A_minute_of_autoplay_buys_turrets_collects_coins_and_the_last_frame_shows_the_hud_over_the_fight()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "autoplay.png");

        // Twenty frames a second (three physics steps each) keeps a minute of play short on a software renderer.
        var (code, output, error) = _game.Run(
            window: true,
            "--autoplay", "--seed", "3", "--fixed-dt", "0.05", "--frames", "1200", "--width", "640", "--height", "360", "--mute", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var m = Summary().Match(output);
        Assert.True(m.Success, output);
        Assert.True(Number(m, "turrets") >= 1, m.Value);
        Assert.True(Number(m, "collected") >= 1, m.Value);
        // Either count may be zero at the moment the run stops, so only their sum must be
        // positive.
        Assert.True(Number(m, "lying") + Number(m, "enemies") >= 1, m.Value);

        using var shot = new Screenshot(png);
        var health = shot[80, 18];
        Assert.True(health.G > 200 && health.R < 80, $"health bar shows {health}, expected green");
        var coinIcon = shot[23, 41];
        Assert.True(coinIcon.R > 220 && coinIcon.G > 170 && coinIcon.B < 110, $"coin icon shows {coinIcon}, expected gold");
        // Catches a frame where the HUD is drawn but the level behind it is nearly empty.
        Assert.True(shot.DistinctColours(8) >= 40, "the level drew too few colours for a fight among trees, turrets and coins");
    }

    /// <summary>
    /// Call only after a successful match: a group that did not match is empty text, which
    /// int.Parse rejects.
    /// </summary>
    private static int Number(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Must follow the wording of the game's summary line; if they differ, the test fails and shows
    /// the whole output.
    /// </summary>
    [GeneratedRegex(@"autoplay: [\d.]+ s of play; enemies on the field (?<enemies>\d+), turrets standing (?<turrets>\d+), coins lying (?<lying>\d+), coins collected (?<collected>\d+)")]
    private static partial Regex Summary();
}
