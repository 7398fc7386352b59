using System.Numerics;
using Raylib_cs;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// The bundled TTF, rasterised once per pixel size on first use, so text is always drawn at its own size
/// (scaling one atlas blurs it). Sizes are rounded to whole pixels and never go below 12.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int MinSize = 12;
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string _path;

    public FontSet(string fontFolder)
    {
        _path = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(_path))
        {
            throw new Hosting.HostException($"{_path}: the game's font is missing.");
        }
    }

    public static int PixelSize(float size) => Math.Max(MinSize, (int)MathF.Round(size));

    public Font Get(float size)
    {
        int px = PixelSize(size);
        if (!_fonts.TryGetValue(px, out var font))
        {
            font = Raylib.LoadFontEx(_path, px, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[px] = font;
        }

        return font;
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Get(size), text, PixelSize(size), 0f);

    /// <summary>Text at a whole-pixel position, with an optional dark outline that keeps it readable on any background.</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool outline)
    {
        var font = Get(size);
        int px = PixelSize(size);
        var p = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        if (outline)
        {
            var dark = new Raylib_cs.Color((byte)20, (byte)24, (byte)32, (byte)(color.A * 0.85f));
            int w = px >= 28 ? 2 : 1;
            for (int dx = -w; dx <= w; dx++)
            {
                for (int dy = -w; dy <= w; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        Raylib.DrawTextEx(font, text, p + new Vector2(dx, dy), px, 0f, dark);
                    }
                }
            }
        }
        else
        {
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
            Raylib.DrawTextEx(font, text, p + new Vector2(0, Math.Max(1, px / 14)), px, 0f, shadow);
        }

        Raylib.DrawTextEx(font, text, p, px, 0f, color);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = FirstCodepoint; c <= LastCodepoint; c++)
        {
            if (c is < 127 or > 160)
            {
                list.Add(c);
            }
        }

        list.Add(0x2026); // ellipsis
        list.Add(0x2013); // en dash
        return [.. list];
    }
}
