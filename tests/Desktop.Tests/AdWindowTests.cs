/*
 * Runs the game as a separate process with one kind of ad on show, then judges it by exit code,
 * printed output and single pixels of a screenshot. The constructor sets the ad variables and
 * writes the network settings, both of which must be in place before Run starts the game. Each
 * test names a picture in the game's folder, runs a fixed number of frames and samples points that
 * hold only for a 1280 x 720 window.
 */
namespace Vexo.Desktop.Tests;

/// <summary>The ads the simulated network serves, drawn over the real level in a real window.</summary>
public sealed class AdWindowTests : IDisposable
{
    // Close button: 168 x 52 at 24 px from the top right corner of a 1280 x 720 window.
    private const string CloseAt = "1172 50";

    private readonly GameProcess _game = new();
    private readonly string _network;

    public AdWindowTests()
    {
        // Exactly 86 characters from the allowed set, as MediationSdk.IsWellFormedKey demands.
        // With any other length initialisation still finishes, but each request is refused and no
        // ad appears.
        _game.Variables["VEXO_AD_SDK_KEY"] = "WindowTestKey_0123456789-abcdefghijklmnopqrstuvwxyz-ABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456";
        _game.Variables["VEXO_AD_BANNER_ID"] = "window-banner";
        _game.Variables["VEXO_AD_RECTANGLE_ID"] = "window-rectangle";
        _game.Variables["VEXO_AD_INTERSTITIAL_ID"] = "window-interstitial";
        _game.Variables["VEXO_AD_VIDEO_ID"] = "window-video";
        _network = Path.Combine(_game.Folder, "ad-network.json");
        // A fill rate of 1 makes filling certain, since Roll stays below 1. The short latencies
        // bring an ad within 0.3 s (0.1 start-up + 0.2 load), which the frame counts in the tests
        // rely on.
        File.WriteAllText(_network, """
            { "fillRate": 1, "displayFailureRate": 0, "loadLatencySeconds": 0.2, "initializationSeconds": 0.1,
              "interstitialCloseDelaySeconds": 1, "rewardedVideoSeconds": 2, "rewardLabel": "coins", "rewardAmount": 50 }
            """);
    }

    public void Dispose() => _game.Dispose();

    [SkippableFact]
    public void The_bottom_banner_is_a_strip_at_the_bottom_centre_over_the_game()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "banner.png");

        var (code, output, error) = Run(60, png, "--show-ad", "banner");

        // Checked before the picture is opened, so a failed run reports the game's own output.
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        using var shot = new Screenshot(png);
        var strip = shot[300, 712];
        Assert.True(strip.R < 60 && strip.G < 70 && strip.B is > 60 and < 110, $"banner strip is {strip}, expected its dark blue");
        var action = shot[866, 660];
        Assert.True(action.G > 150 && action.R < 90, $"banner button is {action}, expected green");
        var badge = shot[300, 640];
        Assert.True(badge.R > 220 && badge.G > 170 && badge.B < 90, $"AD badge is {badge}, expected gold");
        // Left of the strip at nearly the same height: green here shows that the banner does not
        // span the window.
        var ground = shot[120, 700];
        Assert.True(ground.G > ground.R && ground.G > ground.B && ground.G > 150, $"left of the strip is {ground}, expected the green ground");
    }

    [SkippableFact]
    public void The_interstitial_card_covers_the_game_and_a_click_on_its_close_button_brings_the_game_back()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var shown = Path.Combine(_game.Folder, "interstitial.png");
        var closed = Path.Combine(_game.Folder, "closed.png");

        // Shown from about frame 20; its close button appears a second later.
        var early = Script("early", "40 click " + CloseAt);
        // Repeats the early click, then clicks again at frame 110, once the one-second close delay
        // has passed. At sixty frames a second, frame 20 + 60 gives about frame 80.
        var late = Script("late", "40 click " + CloseAt, "110 click " + CloseAt);
        var up = Run(60, shown, "--show-ad", "interstitial", "--input-script", early);
        var down = Run(150, closed, "--show-ad", "interstitial", "--input-script", late);

        Assert.True(up.ExitCode == 0, $"exit {up.ExitCode}\n{up.Output}\n{up.Error}");
        Assert.True(down.ExitCode == 0, $"exit {down.ExitCode}\n{down.Output}\n{down.Error}");
        using (var shot = new Screenshot(shown))
        {
            var band = shot[640, 190];
            Assert.True(band.R > 220 && band.G is > 90 and < 140 && band.B < 80, $"card band is {band}, expected orange");
            var card = shot[640, 420];
            Assert.True(card.R > 235 && card.G > 235 && card.B > 235, $"card is {card}, expected white");
            var backdrop = shot[120, 680];
            Assert.True(backdrop.R < 50 && backdrop.G < 50 && backdrop.B < 60, $"backdrop is {backdrop}, expected the dark cover over the game");
        }

        // No answer by frame 60 proves that the click at frame 40 came too soon to close the card.
        Assert.DoesNotContain("Ad answer", up.Output, StringComparison.Ordinal);
        Assert.Contains("Ad answer: interstitial success", down.Output, StringComparison.Ordinal);
        using (var shot = new Screenshot(closed))
        {
            // The same point that was dark backdrop in the first picture, so the change can only
            // come from closing.
            var ground = shot[120, 680];
            Assert.True(ground.G > ground.R && ground.G > ground.B && ground.G > 150, $"after closing the corner is {ground}, expected the green ground again");
        }
    }

    [SkippableFact]
    public void The_rewarded_video_shows_its_progress_and_the_reward_once_earned()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var png = Path.Combine(_game.Folder, "rewarded.png");

        // At sixty frames a second 180 frames last 3 s, enough for 0.3 s of loading and the 2 s
        // video.
        var (code, output, error) = Run(180, png, "--show-ad", "rewarded");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        using var shot = new Screenshot(png);
        var band = shot[640, 190];
        Assert.True(band.B > 180 && band.R is > 90 and < 140, $"card band is {band}, expected purple");
        // Near the right end of the bar, which turns gold only when progress is complete.
        var barEnd = shot[990, 478];
        Assert.True(barEnd.R > 230 && barEnd.G > 180 && barEnd.B < 90, $"progress bar end is {barEnd}, expected gold: the video played to its end");
        // Eight pixels in and six down from the button's top left corner (1088, 24), near its
        // edge.
        var close = shot[1096, 30];
        Assert.True(close.R < 60 && close.B < 70, $"close button is {close}, expected its dark face");
    }

    /// <summary>
    /// Writes one step per line, each a frame number followed by its action. Names must differ
    /// within a test, because a second script of the same name would overwrite the first.
    /// </summary>
    private string Script(string name, params string[] steps)
    {
        var path = Path.Combine(_game.Folder, name + ".script");
        File.WriteAllLines(path, steps);
        return path;
    }

    private (int ExitCode, string Output, string Error) Run(int frames, string screenshot, params string[] more) =>
        _game.Run(
            window: true,
            [
                "--width", "1280", "--height", "720", "--fixed-dt", "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", screenshot, "--ad-network", _network, .. more,
            ]);
}
