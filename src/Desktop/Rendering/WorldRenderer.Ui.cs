using System.Numerics;
using Raylib_cs;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using EngineImage = Vexo.Engine.UI.Image;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Canvases, back to front: world-space ones (price labels, floating texts) are projected through their camera
/// and drawn as screen-aligned labels at their projected size, so they face the camera and stay crisp; overlay
/// ones are drawn in screen pixels.
/// </summary>
internal sealed partial class WorldRenderer
{
    private readonly List<OnScreenJoystick> _joysticks = [];

    /// <summary>Another world's interface over this frame (the pause menu lives in a world of its own).</summary>
    public void DrawInterface(Vexo.Engine.Core.World world) => DrawCanvases(world.GetSystem<RenderScene>(), world.Input, withSticks: false);

    private void DrawCanvases(RenderScene scene, InputState input, bool withSticks)
    {
        var canvases = scene.GetCanvasesInDrawOrder();
        bool sticksDrawn = !withSticks;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!sticksDrawn && canvas.SortingOrder >= Canvas.CoverSortingOrder)
            {
                DrawJoysticks();
                sticksDrawn = true;
            }

            bool world = canvas.RenderMode == CanvasRenderMode.WorldSpace;
            if (world && !InFrontOfCamera(canvas))
            {
                continue;
            }

            var elements = canvas.GetElements();
            for (int i = 0; i < elements.Count; i++)
            {
                var element = elements[i];
                var rt = element.RectTransform;
                if (rt is null || element.Color.A <= 0f)
                {
                    continue;
                }

                var screen = rt.GetScreenRect();
                if (screen.Width <= 0f || screen.Height <= 0f)
                {
                    continue;
                }

                if (element is EngineImage image)
                {
                    DrawImage(image, screen, ButtonTint(image, screen, input));
                }
                else if (element is Text text && text.Shown.Length > 0)
                {
                    DrawText(text, screen, text.FontSize * rt.GetScreenScale(), outline: text.Outline || world);
                }
            }
        }

        if (!sticksDrawn)
        {
            DrawJoysticks();
        }
    }

    /// <summary>On-screen sticks, over the game's interface and under a cover: a translucent base with a rim, and the knob where the drag holds it.</summary>
    private void DrawJoysticks()
    {
        // The search returns active, enabled sticks only and allocates nothing, so it runs every frame.
        _joysticks.Clear();
        _world.FindAll(_joysticks);

        for (int i = 0; i < _joysticks.Count; i++)
        {
            var stick = _joysticks[i];
            bool held = stick.IsHeld;
            var center = stick.BaseCenter;
            float radius = stick.Radius;
            Raylib.DrawCircleV(center, radius, new Raylib_cs.Color(255, 255, 255, held ? 60 : 36));
            Raylib.DrawRing(center, radius - 3f, radius, 0f, 360f, 48, new Raylib_cs.Color(255, 255, 255, held ? 170 : 110));
            var knob = stick.KnobPosition;
            float knobRadius = radius * 0.42f;
            Raylib.DrawCircleV(knob + new Vector2(0f, 3f), knobRadius, new Raylib_cs.Color(0, 0, 0, 50));
            Raylib.DrawCircleV(knob, knobRadius, new Raylib_cs.Color(245, 248, 255, held ? 235 : 190));
            Raylib.DrawRing(knob, knobRadius - 2f, knobRadius, 0f, 360f, 36, new Raylib_cs.Color(60, 110, 200, 200));
        }
    }

    private static bool InFrontOfCamera(Canvas canvas)
    {
        var camera = canvas.WorldCamera;
        return camera is not null && camera.WorldToScreenPoint(canvas.Transform.Position).Z > camera.NearClipPlane;
    }

    /// <summary>A button's image lightens under the pointer, darkens while pressed and fades when it cannot be clicked.</summary>
    private static float ButtonTint(EngineImage image, Rect screen, InputState input)
    {
        var button = image.GetBehaviour<Button>();
        if (button is null || !button.IsEnabledAndActive)
        {
            return 1f;
        }

        if (!button.Interactable)
        {
            return 0.6f;
        }

        if (!screen.Contains(input.PointerPosition))
        {
            return 1f;
        }

        return input.GetMouseButton(Vexo.Engine.Input.MouseButton.Left) ? 0.8f : 1.12f;
    }

    private void DrawImage(EngineImage image, Rect screen, float tint)
    {
        var visible = image.GetVisibleRect(screen);
        if (visible.Width <= 0f || visible.Height <= 0f)
        {
            return;
        }

        var c = image.Color;
        var color = ToRaylib(tint == 1f ? c : new Vexo.Engine.Rendering.Color(c.R * tint, c.G * tint, c.B * tint, tint < 0.7f ? c.A * tint : c.A));
        var dest = new Rectangle(visible.X, visible.Y, visible.Width, visible.Height);
        if (image.Sprite is null)
        {
            Raylib.DrawRectangleRec(dest, color);
            return;
        }

        var texture = _textures.Get(image.Sprite);
        var f = image.GetVisibleFraction();
        var source = new Rectangle(f.X * texture.Width, f.Y * texture.Height, f.Width * texture.Width, f.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
    }

    private static Rect Visible(Rect screen)
    {
        var min = Vector2.Max(screen.Min, Vector2.Zero);
        var max = Vector2.Min(screen.Max, new Vector2(Screen.Width, Screen.Height));
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private void DrawText(Text text, Rect screen, float pixelSize, bool outline)
    {
        if (pixelSize < 1f)
        {
            return;
        }

        // A number's characters are drawn as they are: a counter makes no string when it changes.
        var size = text.ShowsNumber ? Fonts.Measure(text.Shown, pixelSize) : Fonts.Measure(text.Value, pixelSize);
        float x = text.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => screen.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => screen.X + screen.Width - size.X,
            _ => screen.X + ((screen.Width - size.X) * 0.5f),
        };
        float y = text.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => screen.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => screen.Y + screen.Height - size.Y,
            _ => screen.Y + ((screen.Height - size.Y) * 0.5f),
        };
        // Clipped to its own rectangle: a text longer than its box is cut there, and costs only what shows.
        Fonts.Draw(text.Shown, new Vector2(x, y), pixelSize, ToRaylib(text.Color), outline, Visible(screen));
    }
}
