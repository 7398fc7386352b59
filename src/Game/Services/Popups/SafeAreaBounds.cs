using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Game.Services.Popups;

/// <summary>
/// Keeps the rectangle on its object inside the screen's safe area, which is allowed to reach 41 pixels above
/// the safe area's top: its anchors are clamped into that area. Applied when created, from the level's anchors,
/// and again whenever the screen's size or safe area changes.
/// </summary>
public sealed class SafeAreaBounds : Behaviour
{
    /// <summary>Pixels the allowed area reaches above the top of the safe area.</summary>
    public const float TopAllowance = 41f;

#pragma warning disable IDE1006 // The framework's own name for the rectangle field.
    private RectTransform? target;
#pragma warning restore IDE1006
    private Vector2 _levelAnchorMin;
    private Vector2 _levelAnchorMax;
    private Rect _appliedArea;
    private Vector2 _appliedScreen;

    protected override void OnCreated()
    {
        target = GetBehaviour<RectTransform>();
        if (target is not null)
        {
            _levelAnchorMin = target.AnchorMin;
            _levelAnchorMax = target.AnchorMax;
        }

        ApplySafeArea();
    }

    protected override void OnFrame()
    {
        if (Screen.SafeArea != _appliedArea || Screen.Width != _appliedScreen.X || Screen.Height != _appliedScreen.Y)
        {
            ApplySafeArea();
        }
    }

    private void ApplySafeArea()
    {
        var area = Screen.SafeArea;
        _appliedArea = area;
        _appliedScreen = new Vector2(Screen.Width, Screen.Height);
        if (!IsAlive(target))
        {
            return;
        }

        var extended = area with { Height = area.Height + TopAllowance };
        var low = new Vector2(extended.X / Screen.Width, extended.Y / Screen.Height);
        var high = new Vector2((extended.X + extended.Width) / Screen.Width, (extended.Y + extended.Height) / Screen.Height);
        target.AnchorMin = Clamp(_levelAnchorMin, low, high);
        target.AnchorMax = Clamp(_levelAnchorMax, low, high);
    }

    // Not Math.Clamp: a degenerate safe area can cross the bounds, which must give an anchor, not an exception.
    private static Vector2 Clamp(Vector2 v, Vector2 lo, Vector2 hi) => new(Clamp(v.X, lo.X, hi.X), Clamp(v.Y, lo.Y, hi.Y));

    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
