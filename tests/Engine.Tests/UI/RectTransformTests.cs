/*
 * Checks how UI rectangles are laid out and how screen points are mapped into them. MakeElement
 * and MakeCanvas build a small canvas tree in a headless world, and the tests then compare screen
 * rectangles, local points and scale factors with values worked out by hand. Screen points count
 * down from the top left, while anchors, anchored positions and local points count up, so the
 * expected numbers switch between the two directions. The last test repeats the mapping through a
 * camera, for a canvas that stands in the world.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Engine.Tests.UI;

// Uses the default 1280 x 720 screen, which every host resets to.
public sealed class RectTransformTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the objects one case
    /// creates are not seen by the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// In the second row the pivot sits 20 right of and 30 above the bottom-left corner, which on a
    /// 720 high screen is the point (20, 690). The third row's point (120, 665) is 55 above the
    /// bottom, so its local y is 55 - 30 = 25. In the last row the anchors stretch over the screen
    /// and the size of -40 leaves 1240 x 680.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, screen point (top-left origin) -> local point
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 200f, 50f, 20f, 690f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 200f, 50f, 120f, 665f, 100f, 25f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1270f, 10f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 0f, 0f, -640f, 360f)]
    public void An_anchored_rectangle_maps_a_screen_point_to_the_expected_local_point(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float screenX, float screenY, float localX, float localY)
    {
        var rt = MakeElement(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        // Success does not mean that the point lies inside the rectangle: the last row's point (0,
        // 0) is 20 pixels outside it on both axes and still has to map.
        Assert.True(rt.TryScreenPointToLocalPoint(new Vector2(screenX, screenY), null, out var local));

        Assert.Equal(localX, local.X, 3);
        Assert.Equal(localY, local.Y, 3);
    }

    [Fact]
    public void Screen_rectangles_follow_anchors_nesting_and_the_canvas_scale()
    {
        var (canvas, _) = MakeCanvas();
        var scaler = canvas.SceneObject.AddBehaviour<CanvasScaler>();
        // Both ratios are 2 (1280 / 640 and 720 / 360), so the factor is 2 whatever the scaler's
        // blend between width and height.
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        // The anchors cover the left half at full height, and a zero size adds nothing to them:
        // 320 x 360 units, which is 640 x 720 pixels.
        var panel = MakeElement(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, canvas.Transform);
        var child = MakeElement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(50f, 20f), panel.Transform);

        Assert.Equal(2f, canvas.ScaleFactor, 5);
        Assert.Equal(new Rect(0f, 0f, 640f, 720f), panel.GetScreenRect());
        // 10 reference units right and down from the panel's top-left corner, 50 x 20 units, all doubled.
        Assert.Equal(new Rect(20f, 20f, 100f, 40f), child.GetScreenRect());
        Assert.Equal(2f, child.GetScreenScale(), 5);
        Assert.True(child.ContainsScreenPoint(new Vector2(60f, 30f)));
        // The child covers y from 20 to 60 on the screen, so this point misses it by 10 pixels
        // although it is still inside the panel.
        Assert.False(child.ContainsScreenPoint(new Vector2(60f, 70f)));
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio. The last row tells log blending
    /// from a plain mean: the ratios are 4 and 1, halfway between their logarithms gives the square
    /// root of 4 * 1 = 2, where a mean would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(640f, 1136f, 1280, 2272, 0f, 2f)]
    [InlineData(640f, 1136f, 1536, 2048, 1f, 2048f / 1136f)]
    [InlineData(640f, 1136f, 1536, 2048, 0f, 2.4f)]
    [InlineData(100f, 100f, 400, 100, 0.5f, 2f)]
    public void The_canvas_scaler_blends_width_and_height_ratios_in_log_space(float refW, float refH, int w, int h, float match, float expected)
    {
        var scaler = _host.World.CreateObject("scaler").AddBehaviour<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Fact]
    public void A_world_space_canvas_maps_screen_points_through_its_camera()
    {
        var cameraObj = _host.World.CreateObject("camera");
        cameraObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObj.AddBehaviour<Camera>();
        var (canvas, canvasRect) = MakeCanvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvasRect.SizeDelta = new Vector2(4f, 2f);
        canvas.Transform.Position = new Vector3(1f, 0f, 0f);
        canvas.Transform.Rotation = Rotations.FromEuler(0f, 30f, 0f);
        var label = MakeElement(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-1f, -0.5f), new Vector2(1f, 1f), canvas.Transform);

        // This is the label's pivot, counted from the canvas's lower-left corner: the anchor at
        // the top right (4, 2) plus the anchored position (-1, -0.5). Sent to the screen and back
        // through the same camera, it must come out as local (0, 0).
        var worldCorner = canvas.CanvasToWorld(new Vector2(3f, 1.5f));
        var pixel = camera.WorldToScreenPoint(worldCorner);

        Assert.True(label.TryScreenPointToLocalPoint(new Vector2(pixel.X, pixel.Y), camera, out var local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.True(label.GetScreenRect().Contains(new Vector2(pixel.X, pixel.Y)));
    }

    private (Canvas Canvas, RectTransform Rect) MakeCanvas()
    {
        var obj = _host.World.CreateObject("canvas");
        var rect = obj.AddBehaviour<RectTransform>();
        return (obj.AddBehaviour<Canvas>(), rect);
    }

    private RectTransform MakeElement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // Without a parent the element gets a new canvas of its own, so two such elements do not
        // share one.
        parent ??= MakeCanvas().Canvas.Transform;
        var rt = _host.World.CreateObject("element", parent).AddBehaviour<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
