using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// The bundled TTF, rasterised once per pixel size on first use, so text is always drawn at its own size
/// (scaling one atlas blurs it). Sizes are rounded to whole pixels and never go below 12. Text is laid out here,
/// glyph by glyph, so only what falls inside its clip rectangle is drawn.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int MinSize = 12;
    public const int MaxSize = 160;
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    // The gap raylib leaves between lines, so text laid out here sits where its own text calls put it.
    private const float LineGap = 2f;

    // Measuring is linear in the length; a long text is measured once per size, not on every frame.
    private const int MeasureOnceLength = 256;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<int, GlyphAdvances> _advances = [];
    private readonly ConditionalWeakTable<string, MeasuredText> _measured = [];
    private readonly string _path;

    public FontSet(string fontFolder)
    {
        _path = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(_path))
        {
            throw new Hosting.HostException($"{_path}: the game's font is missing.");
        }
    }

    /// <summary>
    /// The whole-pixel size text of <paramref name="size"/> is drawn at. Large sizes go in steps, so a label that
    /// drifts in depth reuses a few atlases instead of rasterising the font at every size it passes.
    /// </summary>
    public static int PixelSize(float size)
    {
        int px = Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        return px <= 24 ? px : px <= 48 ? px & ~1 : px & ~3;
    }

    public Font Get(float size)
    {
        int px = PixelSize(size);
        if (!_fonts.TryGetValue(px, out var font))
        {
            font = Raylib.LoadFontEx(_path, px, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[px] = font;
            _advances[px] = GlyphAdvances.Of(font);
        }

        return font;
    }

    public Vector2 Measure(string text, float size)
    {
        Get(size);
        int px = PixelSize(size);
        if (text.Length <= MeasureOnceLength)
        {
            return TextLayout.Measure(text, px, LineGap, _advances[px]);
        }

        var known = _measured.GetOrCreateValue(text);
        if (known.PixelSize != px)
        {
            known.Size = TextLayout.Measure(text, px, LineGap, _advances[px]);
            known.PixelSize = px;
        }

        return known.Size;
    }

    /// <summary>Measures <paramref name="text"/> anew each time: for short texts that are not strings.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Get(size);
        int px = PixelSize(size);
        return TextLayout.Measure(text, px, LineGap, _advances[px]);
    }

    /// <summary>
    /// Text at a whole-pixel position, with an optional dark outline that keeps it readable on any background (a
    /// soft drop shadow otherwise). Only glyphs that overlap <paramref name="clip"/> are drawn.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, bool outline, Rect clip)
    {
        var font = Get(size);
        int px = PixelSize(size);
        var advances = _advances[px];
        var p = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));

        // The rim goes under every glyph first, so no glyph's rim covers its neighbour's fill. Four diagonal
        // copies read as an outline at these sizes, at half the cost of eight.
        var under = outline
            ? new GlyphPainter(font, px, new Raylib_cs.Color((byte)20, (byte)24, (byte)32, (byte)(color.A * 0.85f)), px >= 28 ? 2 : 1, 0f)
            : new GlyphPainter(font, px, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f)), 0, Math.Max(1, px / 14));
        TextLayout.Draw(text, p, px, LineGap, clip, advances, ref under);
        var fill = new GlyphPainter(font, px, color, 0, 0f);
        TextLayout.Draw(text, p, px, LineGap, clip, advances, ref fill);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        _fonts.Clear();
        _advances.Clear();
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

    private sealed class MeasuredText
    {
        public int PixelSize { get; set; }

        public Vector2 Size { get; set; }
    }

    /// <summary>Pen advances of one rasterised size, read once from the font so laying out calls nothing native.</summary>
    private readonly struct GlyphAdvances(float[] latin, Dictionary<int, float> others, float fallback) : IGlyphAdvances
    {
        public static unsafe GlyphAdvances Of(Font font)
        {
            var latin = new float[LastCodepoint + 1];
            var others = new Dictionary<int, float>();
            float fallback = 0f;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                if (glyph.Value is >= 0 and <= LastCodepoint)
                {
                    latin[glyph.Value] = advance;
                }
                else
                {
                    others[glyph.Value] = advance;
                }

                if (glyph.Value == '?')
                {
                    fallback = advance;
                }
            }

            // Characters the atlas lacks are drawn as its '?', so they advance as it does.
            for (int c = 0; c <= LastCodepoint; c++)
            {
                if (latin[c] == 0f && c != '\n')
                {
                    latin[c] = fallback;
                }
            }

            return new GlyphAdvances(latin, others, fallback);
        }

        public float Advance(int codepoint) =>
            (uint)codepoint < (uint)latin.Length ? latin[codepoint] : others.TryGetValue(codepoint, out float a) ? a : fallback;
    }

    /// <summary>Draws each glyph once, or (for a rim) at four diagonal offsets of <c>rim</c> pixels, moved down by <c>drop</c>.</summary>
    private readonly struct GlyphPainter(Font font, int px, Raylib_cs.Color color, int rim, float drop) : IGlyphSink
    {
        public void Glyph(int codepoint, Vector2 position)
        {
            if (rim == 0)
            {
                Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(0f, drop), px, color);
                return;
            }

            Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(-rim, -rim), px, color);
            Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(rim, -rim), px, color);
            Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(-rim, rim), px, color);
            Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(rim, rim), px, color);
        }
    }
}
