using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

/// <summary>
/// A UI element's rectangle, laid out in its parent's rectangle (the nearest ancestor with one; the canvas at
/// the root). Anchors are fractions of the parent rectangle, (0, 0) its bottom left and (1, 1) its top right;
/// the pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor point in parent units, Y up; <see cref="SizeDelta"/> is the size beyond the anchors' span. The
/// object's local scale (X, Y) scales the rectangle about its pivot. Position and rotation of the transform
/// are not used for layout.
/// </summary>
public sealed class RectTransform : Behaviour
{
    [LevelField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [LevelField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [LevelField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [LevelField]
    private Vector2 _anchoredPosition;

    [LevelField]
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The nearest canvas on this object or an ancestor, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetBehaviour<Canvas>() is { } c)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>This rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var p = Place();
            return new Rect(-_pivot.X * p.Size.X, -_pivot.Y * p.Size.Y, p.Size.X, p.Size.Y);
        }
    }

    /// <summary>This rectangle in canvas space (origin bottom left of the canvas, Y up), scale applied.</summary>
    public Rect GetCanvasRect()
    {
        var p = Place();
        var size = p.Size * p.Scale;
        return new Rect(p.PivotInCanvas.X - (_pivot.X * size.X), p.PivotInCanvas.Y - (_pivot.Y * size.Y), size.X, size.Y);
    }

    /// <summary>
    /// This rectangle on the screen in pixels: X, Y is its top-left corner (top-left origin, Y down). For a
    /// world-space canvas, the bounds of its projected corners; empty when no camera sees the canvas.
    /// </summary>
    public Rect GetScreenRect()
    {
        var canvas = Canvas;
        var r = GetCanvasRect();
        if (canvas is null)
        {
            return new Rect(r.X, Screen.Height - r.Y - r.Height, r.Width, r.Height);
        }

        var a = canvas.CanvasToScreen(new Vector2(r.X, r.Y));
        var b = canvas.CanvasToScreen(new Vector2(r.X + r.Width, r.Y + r.Height));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var c = canvas.CanvasToScreen(new Vector2(r.X, r.Y + r.Height));
            var d = canvas.CanvasToScreen(new Vector2(r.X + r.Width, r.Y));
            min = Vector2.Min(min, Vector2.Min(c, d));
            max = Vector2.Max(max, Vector2.Max(c, d));
            if (float.IsNaN(min.X))
            {
                return default;
            }
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Screen pixels per unit of this rectangle, vertically: what the host multiplies a text's font size by. The
    /// canvas scale times the scales above for an overlay canvas; from the projected height for world space.
    /// </summary>
    public float GetScreenScale()
    {
        var canvas = Canvas;
        var p = Place();
        if (canvas is null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            return p.Scale.Y * (canvas?.ScaleFactor ?? 1f);
        }

        // Project a unit-high segment at the pivot: independent of the rectangle's own size.
        var a = canvas.CanvasToScreen(p.PivotInCanvas);
        var b = canvas.CanvasToScreen(p.PivotInCanvas + new Vector2(0f, p.Scale.Y));
        float pixels = Vector2.Distance(a, b);
        return float.IsNaN(pixels) ? 0f : pixels;
    }

    /// <summary>
    /// Converts a screen point (pixels, top-left origin) to a point in this rectangle's own units relative to its
    /// pivot, Y up. <paramref name="camera"/> is the camera the canvas is seen through (ignored for overlay
    /// canvases). False when the point does not reach the canvas plane.
    /// </summary>
    public bool TryScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        Vector2 canvasPoint;
        var canvas = Canvas;
        if (canvas is null)
        {
            canvasPoint = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        }
        else if (!canvas.TryScreenToCanvas(screenPoint, camera, out canvasPoint))
        {
            return false;
        }

        var p = Place();
        var scale = new Vector2(p.Scale.X == 0f ? 1f : p.Scale.X, p.Scale.Y == 0f ? 1f : p.Scale.Y);
        localPoint = (canvasPoint - p.PivotInCanvas) / scale;
        return true;
    }

    /// <summary>True when the screen point (pixels, top-left origin) falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        TryScreenPointToLocalPoint(screenPoint, camera, out var local) && Rect.Contains(local);

    private Placement Place()
    {
        var canvas = GetBehaviour<Canvas>();
        if (canvas is not null)
        {
            var root = canvas.CanvasRect;
            return new Placement(root.Size * _pivot, Vector2.One, root.Size);
        }

        var (pp, parentPivot) = ParentPlacement();
        var parentMin = pp.PivotInCanvas - (parentPivot * pp.Size * pp.Scale);
        var anchorMinAt = _anchorMin * pp.Size;
        var anchorSpan = (_anchorMax - _anchorMin) * pp.Size;
        var size = anchorSpan + _sizeDelta;
        var pivotInParent = anchorMinAt + (anchorSpan * _pivot) + _anchoredPosition;
        var ownScale = Transform.LocalScale;
        return new Placement(parentMin + (pivotInParent * pp.Scale), pp.Scale * new Vector2(ownScale.X, ownScale.Y), size);
    }

    // The nearest ancestor rectangle; a canvas object without one stands for its canvas rectangle, and with
    // neither the screen is the parent.
    private (Placement Placement, Vector2 Pivot) ParentPlacement()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetBehaviour<RectTransform>() is { } rt)
            {
                return (rt.Place(), rt._pivot);
            }

            if (t.SceneObject.GetBehaviour<Canvas>() is { } canvas)
            {
                return (new Placement(Vector2.Zero, Vector2.One, canvas.CanvasRect.Size), Vector2.Zero);
            }
        }

        return (new Placement(Vector2.Zero, Vector2.One, new Vector2(Screen.Width, Screen.Height)), Vector2.Zero);
    }

    private readonly record struct Placement(Vector2 PivotInCanvas, Vector2 Scale, Vector2 Size);
}
