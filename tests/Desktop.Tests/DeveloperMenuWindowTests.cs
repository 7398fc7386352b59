/*
 * Plays a whole menu session in a real window and judges it by screenshots, the printed summary
 * and the analytics file. The test writes an input script whose lines begin with a frame number,
 * runs the game for 40 frames, then samples single pixels from the four pictures the script took.
 * Colours are checked as loose ranges, so small rendering differences do not fail the test.
 * Without a display or xvfb-run the test is skipped.
 */
using System.Globalization;
using System.Numerics;
using Vexo.Desktop.Services;

namespace Vexo.Desktop.Tests;

/// <summary>The developer menu in the real window, driven by an input script as a developer would click it.</summary>
public sealed class DeveloperMenuWindowTests : IDisposable
{
    // Rows of the menu's first column, as the menu declares them.
    private const int PopupClearRow = 9;

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The script separates fields by spaces and needs a decimal point, so the numbers must not
    /// follow the machine's culture.
    /// </summary>
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    [SkippableFact]
    public void F1_opens_the_menu_a_click_plays_an_effect_and_shows_a_popup_whose_button_reloads_the_level()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        string Shot(string name) => Path.Combine(_game.Folder, name + ".png");
        var script = Path.Combine(_game.Folder, "menu.script");
        File.WriteAllText(script, $"""
            # before, then F1 and the open menu
            3 screenshot {Shot("before")}
            5 tap F1
            10 screenshot {Shot("menu")}
            # "Popup: clear"
            14 click {At(MenuLayout.ButtonCentre(0, PopupClearRow))}
            20 screenshot {Shot("popup")}
            # the popup's Next button, in the middle of the screen
            30 click 640 430
            36 screenshot {Shot("reloaded")}
            """);

        // The window size is fixed because the script's click at 640 430 and the sampled pixels
        // are positions in a 1280 by 720 picture. With --fixed-dt the frames advance by equal
        // time, and 40 frames leave room after the last screenshot at frame 36.
        var (code, output, error) = _game.Run(window: true, "--width", "1280", "--height", "720", "--fixed-dt", "--frames", "40", "--input-script", script);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var panelPoint = (X: 1100, Y: 600);
        using (var before = new Screenshot(Shot("before")))
        using (var menu = new Screenshot(Shot("menu")))
        {
            var ground = before[panelPoint.X, panelPoint.Y];
            var panel = menu[panelPoint.X, panelPoint.Y];
            Assert.True(ground.G > ground.R && ground.G > 120, $"before F1 the menu's place shows {ground}, expected the green ground");
            Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 60, $"after F1 the menu's answer box shows {panel}, expected it dark");
            // The sample sits 100 pixels left of the button's centre, on its background and away
            // from the middle of the label.
            var button = menu[(int)MenuLayout.ButtonCentre(0, 0).X - 100, (int)MenuLayout.ButtonCentre(0, 0).Y];
            Assert.True(button.B > button.R + 40, $"a menu button shows {button}, expected blue");
        }

        using (var popup = new Screenshot(Shot("popup")))
        {
            var card = popup[640, 240];
            Assert.True(card.R > 200 && card.G > 200 && card.B > 190, $"the popup's card shows {card}, expected cream");
            // This is 80 pixels left of where the script clicks, so it also confirms that the
            // click lands on the button's row.
            var next = popup[560, 430];
            Assert.True(next.G > next.R + 50 && next.G > next.B + 50, $"the Next button shows {next}, expected green");
        }

        // The level behind the popup's place is whatever the level puts there (grass, the road): as before the menu.
        using (var before = new Screenshot(Shot("before")))
        using (var reloaded = new Screenshot(Shot("reloaded")))
        {
            var middle = reloaded[640, 240];
            var level = before[640, 240];
            // Each channel may differ by less than 40, since the level keeps running between
            // frames 3 and 36. The cream card would have to be gone for this to hold over grass or
            // road.
            bool asBefore = Math.Abs(middle.R - level.R) < 40 && Math.Abs(middle.G - level.G) < 40 && Math.Abs(middle.B - level.B) < 40;
            Assert.True(asBefore, $"after Next the middle shows {middle}, expected the level without the popup ({level})");
        }

        Assert.Contains("scene loads", output, StringComparison.Ordinal);
        // One load is the start of the game, the second the reload caused by the Next button.
        Assert.Contains("40 frames, 2 scene loads", output, StringComparison.Ordinal);
        Assert.Contains("2 effects played (last: common_button)", output, StringComparison.Ordinal);
        // GameProcess points XDG_DATA_HOME at this data folder, so the events are those of this
        // run alone.
        var events = File.ReadAllText(Path.Combine(_game.Folder, "data", "VexoDefense", "analytics-events.jsonl"));
        Assert.Contains("\"event\":\"Start:0001\"", events, StringComparison.Ordinal);
    }
}
