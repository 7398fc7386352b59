using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

/// <summary>
/// Builds interface objects from code: a child object with its rectangle placed in the parent's, and the
/// image or text drawn on it. Screens made in code (menus, overlays) use these so each reads as its layout.
/// </summary>
public static class UiParts
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A child of <paramref name="parent"/> whose rectangle spans the anchors, offset and sized as <see cref="RectTransform"/> describes.</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        var rect = obj.AddBehaviour<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>A child of a fixed <paramref name="size"/> whose <paramref name="pivot"/> sits <paramref name="position"/> from one anchor point.</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Child(parent, name, anchor, anchor, pivot, position, size);

    /// <summary>A child of a fixed <paramref name="size"/> whose centre sits <paramref name="position"/> from the parent's centre.</summary>
    public static SceneObject Centred(Transform parent, string name, Vector2 position, Vector2 size) =>
        Child(parent, name, Middle, Middle, Middle, position, size);

    /// <summary>A child covering the parent's rectangle, grown by <paramref name="sizeDelta"/> (negative to leave a margin), about the centre.</summary>
    public static SceneObject Filling(Transform parent, string name, Vector2 sizeDelta = default) =>
        Child(parent, name, Vector2.Zero, Vector2.One, Middle, Vector2.Zero, sizeDelta);

    /// <summary>A plain image of <paramref name="color"/> on <paramref name="obj"/>; one that takes no clicks lets them through to what lies below.</summary>
    public static Image AddImage(SceneObject obj, Color color, bool takesClicks = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var image = obj.AddBehaviour<Image>();
        image.Color = color;
        image.RaycastTarget = takesClicks;
        return image;
    }

    /// <summary>A text on <paramref name="obj"/>, drawn in its rectangle; texts take no clicks.</summary>
    public static Text AddText(SceneObject obj, string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var text = obj.AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }
}
