/*
 * Verifies that LerpHSV blends colours through hue, saturation and value instead of through the
 * red, green and blue channels. A table covers ordinary blends and limits, and a separate test
 * covers hues on either side of zero.
 */
using Vexo.Engine.Rendering;
using Vexo.Game.Framework.Mathematics;

namespace Vexo.Game.Tests.Framework.Mathematics;

public sealed class ColorExtensionsTests
{
    /// <summary>
    /// Red (hue 0) and green (hue 1/3) meet at hue 1/6, which is full yellow, where a channel blend
    /// would give a darker tone. Factors of 2 and -1 act like 1 and 0. Alpha is not blended: 0.2
    /// and 0 yield 1. A brightness of 2 passes through without being cut to 1.
    /// </summary>
    public static TheoryData<Color, Color, float, Color> Cases => new()
    {
        { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), 0.5f, new Color(1f, 1f, 0f) },
        { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), 0f, new Color(1f, 0f, 0f) },
        { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), 2f, new Color(0f, 1f, 0f) },
        { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), -1f, new Color(1f, 0f, 0f) },
        { new Color(1f, 0f, 0f, 0.2f), new Color(0f, 1f, 0f, 0f), 0.5f, new Color(1f, 1f, 0f, 1f) },
        { new Color(2f, 0f, 0f), new Color(2f, 0f, 0f), 0.5f, new Color(2f, 0f, 0f) },
        { new Color(0.2f, 0.2f, 0.2f), new Color(0.6f, 0.6f, 0.6f), 0.5f, new Color(0.4f, 0.4f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LerpHSV_interpolates_in_hue_saturation_and_value(Color from, Color to, float t, Color expected) =>
        AssertColor(expected, from.LerpHSV(to, t));

    [Fact]
    public void LerpHSV_takes_the_short_way_across_hue_zero()
    {
        var from = ColorExtensions.HsvToRgb(350f / 360f, 1f, 1f);
        var to = ColorExtensions.HsvToRgb(10f / 360f, 1f, 1f);

        var mid = from.LerpHSV(to, 0.5f);

        ColorExtensions.RgbToHsv(mid, out float h, out _, out _);
        // Halfway from 350° to 10° is 0°, and rounding may leave the hue just above 0 or just
        // below 1, so both ends count.
        Assert.True(h < 0.001f || h > 0.999f, $"hue {h * 360f}°");
        AssertColor(new Color(1f, 0f, 0f), mid);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
