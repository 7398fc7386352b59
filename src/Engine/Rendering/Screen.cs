using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>
/// The size of the surface the game is drawn on, in pixels, and its safe area. The host sets them (the desktop
/// from its window every frame, tests directly); a fresh headless host starts at 1280 x 720 with the whole
/// screen safe. Screen points elsewhere in the engine have their origin at the top left with Y down; the safe
/// area alone is given with its origin at the bottom left, Y up, as layout code reads it. Main thread only.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static Rect? s_safeArea;

    static Screen() => EngineStatics.Register(Reset);

    /// <summary>Surface width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Surface height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen no notch or rounded corner covers, in pixels, origin bottom left; the whole screen unless set.</summary>
    public static Rect SafeArea => s_safeArea ?? new Rect(0f, 0f, Width, Height);

    /// <summary>Sets the screen size; both must be at least 1 pixel.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    /// <summary>Sets the safe area (origin bottom left); null makes the whole screen safe again.</summary>
    public static void SetSafeArea(Rect? area) => s_safeArea = area;

    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        s_safeArea = null;
    }
}
