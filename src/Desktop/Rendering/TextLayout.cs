using System.Numerics;
using System.Text;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Rendering;

/// <summary>How far the pen moves for a character, in pixels, at the size being laid out.</summary>
internal interface IGlyphAdvances
{
    float Advance(int codepoint);
}

/// <summary>Draws one glyph whose pen position is given; spaces and line breaks never reach it.</summary>
internal interface IGlyphSink
{
    void Glyph(int codepoint, Vector2 position);
}

/// <summary>
/// Lays text out left to right, line by line ('\n' breaks a line), and hands on only the glyphs that overlap
/// the clip rectangle. Lines above it are skipped to their break without measuring, the rest of a line is
/// skipped once the pen passes the right edge, and the walk stops below the bottom edge: a huge text costs what
/// its visible part costs.
/// </summary>
internal static class TextLayout
{
    /// <summary>Width of the widest line and height of all lines.</summary>
    public static Vector2 Measure<TAdvances>(ReadOnlySpan<char> text, float lineHeight, float lineGap, TAdvances advances)
        where TAdvances : IGlyphAdvances
    {
        float widest = 0f;
        float width = 0f;
        int lines = 1;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += advances.Advance(rune.Value);
        }

        return new Vector2(MathF.Max(widest, width), (lines * lineHeight) + ((lines - 1) * lineGap));
    }

    /// <summary>Returns how many glyphs were handed to <paramref name="sink"/>.</summary>
    public static int Draw<TAdvances, TSink>(ReadOnlySpan<char> text, Vector2 origin, float lineHeight, float lineGap, Rect clip, TAdvances advances, ref TSink sink)
        where TAdvances : IGlyphAdvances
        where TSink : IGlyphSink
    {
        int drawn = 0;
        float right = clip.X + clip.Width;
        float bottom = clip.Y + clip.Height;
        float y = origin.Y;
        while (!text.IsEmpty && y < bottom)
        {
            int lineEnd = text.IndexOf('\n');
            var line = lineEnd < 0 ? text : text[..lineEnd];
            text = lineEnd < 0 ? [] : text[(lineEnd + 1)..];
            if (y + lineHeight > clip.Y)
            {
                drawn += DrawLine(line, new Vector2(origin.X, y), clip.X, right, advances, ref sink);
            }

            y += lineHeight + lineGap;
        }

        return drawn;
    }

    private static int DrawLine<TAdvances, TSink>(ReadOnlySpan<char> line, Vector2 pen, float left, float right, TAdvances advances, ref TSink sink)
        where TAdvances : IGlyphAdvances
        where TSink : IGlyphSink
    {
        int drawn = 0;
        while (!line.IsEmpty && pen.X < right)
        {
            Rune.DecodeFromUtf16(line, out var rune, out int used);
            line = line[used..];
            float advance = advances.Advance(rune.Value);
            if (pen.X + advance > left && rune.Value is not (' ' or '\t'))
            {
                sink.Glyph(rune.Value, pen);
                drawn++;
            }

            pen.X += advance;
        }

        return drawn;
    }
}
