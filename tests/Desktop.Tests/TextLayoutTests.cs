/*
 * Checks that TextLayout draws only glyphs overlapping a clip box, even in 2 MB texts, and that it
 * measures text correctly. Fixed advances of 10 pixels and lines of 20 make the expected numbers
 * easy to work out by hand.
 */
using System.Numerics;
using System.Text;
using Vexo.Desktop.Rendering;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Tests;

public sealed class TextLayoutTests
{
    private const float LineHeight = 20f;

    private static readonly string OneHugeLine = new('x', 2_000_000);

    /// <summary>
    /// Each line is 11 characters with its break, which gives 181,818 lines of ten glyphs.
    /// </summary>
    private static readonly string HugeManyLines = new StringBuilder().Insert(0, "xxxxxxxxxx\n", 2_000_000 / 11).ToString();

    // Text, origin and the glyphs drawn in a 200 x 100 box at (0, 0); by name, so test names stay short.
    private static readonly Dictionary<string, (string Text, Vector2 Origin, int Drawn)> Cases = new()
    {
        ["a 2 MB line draws what fits across the box"] = (OneHugeLine, Vector2.Zero, 20),
        ["2 MB of short lines draws the lines that fit down the box"] = (HugeManyLines, Vector2.Zero, 50),
        ["lines above the box are skipped"] = (HugeManyLines, new Vector2(0f, -1000f), 50),
        ["glyphs left of the box are skipped, one cut by its edge is kept"] = ("abcdefghij", new Vector2(-45f, 0f), 6),
        ["text below the box draws nothing"] = ("abc", new Vector2(0f, 100f), 0),
        ["spaces and line breaks are not drawn"] = ("a b\nc", Vector2.Zero, 3),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Only_glyphs_that_overlap_the_clip_box_are_drawn(string name)
    {
        var (text, origin, expected) = Cases[name];
        var sink = new CountingSink();

        // The box holds 200 / 10 = 20 glyphs across and 100 / 20 = 5 lines down, so ten-glyph
        // lines give 50. From X -45, the fifth glyph spans -5 to 5 and is kept, leaving six of
        // ten.
        int drawn = TextLayout.Draw(text, origin, LineHeight, 0f, new Rect(0f, 0f, 200f, 100f), new TenPixels(), ref sink);

        Assert.Equal(expected, drawn);
        Assert.Equal(drawn, sink.Count);
    }

    [Fact]
    public void Measure_gives_the_widest_line_and_every_line_with_its_gap()
    {
        // The final line break opens a third, empty line: three lines of 20 plus two gaps of 2
        // make 64.
        Assert.Equal(new Vector2(50f, (3 * LineHeight) + 4f), TextLayout.Measure("abc\nabcde\n", LineHeight, 2f, new TenPixels()));
    }

    private readonly struct TenPixels : IGlyphAdvances
    {
        public float Advance(int codepoint) => 10f;
    }

    private struct CountingSink : IGlyphSink
    {
        public int Count;

        public void Glyph(int codepoint, Vector2 position) => Count++;
    }
}
