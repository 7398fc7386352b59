/*
 * Checks how a canvas and a bounded rectangle adapt to the screen, by setting the static Screen
 * size and safe area and reading back the scaler match or the anchors. AddCanvas and AddBounded
 * build the smallest objects that the fitting behaviours need. Both behaviours fit as soon as they
 * are added, and again on a Step after the screen changes. Incomplete setups are covered too,
 * where the behaviours must do nothing.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.Services.Popups;

namespace Vexo.Game.Tests.Services;

public sealed class PopupsAndScreenFittingTests
{
    private const float LevelMatch = 0.3f;

    private readonly HeadlessHost _host = new();

    private CanvasScaler AddCanvas()
    {
        var obj = _host.World.CreateObject("Canvas");
        obj.AddBehaviour<Canvas>();
        var scaler = obj.AddBehaviour<CanvasScaler>();
        // Set before WideScreenResize is added, because that behaviour fits at once and later
        // gives this value back on tall screens.
        scaler.MatchWidthOrHeight = LevelMatch;
        obj.AddBehaviour<WideScreenResize>();
        return scaler;
    }

    /// <summary>
    /// The limit is height / width = 1136 / 640 = 1.775. 1536x2048 gives 1.33, which is wider, so
    /// the match becomes 1; 1080x1920 gives 1.778 and 640x1136 exactly 1.775, and both keep the
    /// level's match.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1080, 1920, LevelMatch)]
    [InlineData(640, 1136, LevelMatch)]
    public void Screens_wider_than_the_reference_portrait_scale_by_height(int width, int height, float expectedMatch)
    {
        Screen.SetSize(width, height);

        Assert.Equal(expectedMatch, AddCanvas().MatchWidthOrHeight);
    }

    [Fact]
    public void Resizing_the_window_refits_the_canvas_and_a_tall_one_gets_the_levels_match_back()
    {
        Screen.SetSize(1080, 1920);
        var scaler = AddCanvas();

        Screen.SetSize(1920, 1080);
        _host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        // 1600 / 720 is 2.22, taller than the limit, so the 1 set by the wide size must be undone
        // rather than kept.
        Screen.SetSize(720, 1600);
        _host.Step();
        Assert.Equal(LevelMatch, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Without_a_canvas_scaler_nothing_is_fitted()
    {
        var fitter = _host.World.CreateObject("Bare").AddBehaviour<WideScreenResize>();
        Screen.SetSize(1920, 1080);
        _host.Step();

        Assert.Equal(1136f / 640f, fitter.WideScreenJudgeRate);
    }

    /// <summary>
    /// On a 1920 pixel high screen a safe height of 1800 puts the top limit at (1800 + 41) / 1920,
    /// about 0.959. A top anchor of 1 is pulled down to it, while 0.8 already lies inside and
    /// stays. A null height means no safe area is set, and the anchors stay whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, null, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 1800f, 0f, 0f, 1f, 1841f / 1920f)]
    [InlineData(0.2f, 0.2f, 0.8f, 0.8f, 1800f, 0.2f, 0.2f, 0.8f, 0.8f)]
    public void Anchors_are_pulled_inside_the_safe_area_with_41_pixels_above_it(
        float minX, float minY, float maxX, float maxY, float? safeHeight, float wantMinX, float wantMinY, float wantMaxX, float wantMaxY)
    {
        Screen.SetSize(1080, 1920);
        Screen.SetSafeArea(safeHeight is { } h ? new Rect(0f, 0f, 1080f, h) : null);

        var rect = AddBounded(new Vector2(minX, minY), new Vector2(maxX, maxY));

        Assert.Equal(new Vector2(wantMinX, wantMinY), rect.AnchorMin);
        Assert.Equal(wantMaxX, rect.AnchorMax.X, 5);
        Assert.Equal(wantMaxY, rect.AnchorMax.Y, 5);
    }

    [Fact]
    public void A_notch_at_the_bottom_and_side_lifts_the_lower_anchor_and_refits_when_the_safe_area_changes()
    {
        Screen.SetSize(1000, 2000);
        Screen.SetSafeArea(new Rect(50f, 100f, 900f, 1800f));
        var rect = AddBounded(Vector2.Zero, Vector2.One);
        Assert.Equal(new Vector2(0.05f, 0.05f), rect.AnchorMin);
        // Left is 50 / 1000 and bottom 100 / 2000, both 0.05. Right is (50 + 900) / 1000 = 0.95,
        // and top is (100 + 1800 + 41) / 2000.
        Assert.Equal(new Vector2(0.95f, 1941f / 2000f), rect.AnchorMax);

        Screen.SetSafeArea(null);
        _host.Step();

        // Getting back to 0 and 1 requires fitting from the anchors the rectangle started with,
        // not from the last fitted ones.
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }

    [Fact]
    public void Without_a_rectangle_the_safe_area_is_not_applied()
    {
        _host.World.CreateObject("Bare").AddBehaviour<SafeAreaBounds>();
        Screen.SetSafeArea(new Rect(0f, 0f, 100f, 100f));

        _host.Step();

        Assert.Empty(_host.Log.Entries);
    }

    private RectTransform AddBounded(Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = _host.World.CreateObject("Bounded");
        var rect = obj.AddBehaviour<RectTransform>();
        // The anchors must be in place before SafeAreaBounds is added, since it fits them straight
        // away.
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        obj.AddBehaviour<SafeAreaBounds>();
        return rect;
    }

    [Fact]
    public void Popups_and_a_manager_the_level_left_unset_do_nothing_when_used()
    {
        var manager = _host.World.CreateObject("Popups").AddBehaviour<VexoPopupManager>();
        _host.World.CreateObject("Clear").AddBehaviour<ClearPopup>();
        _host.World.CreateObject("GameOver").AddBehaviour<GameOverPopup>();

        // The popups exist in the world but nothing links them to the manager, so both calls find
        // no popup to show.
        manager.ShowClearPopup();
        manager.ShowGameOverPopup();
        _host.Step(2);

        Assert.Empty(_host.Log.Entries);
    }
}
