using Vexo.Engine.Rendering;

namespace Vexo.Game.Framework.Mathematics;

public static class ColorExtensions
{
    /// <summary>
    /// Interpolates in hue, saturation and value; the hue travels the shorter way round the colour circle.
    /// <paramref name="t"/> is clamped to [0, 1]; the inputs' alphas are ignored and the result's alpha is 1.
    /// Values above 1 are kept (no clamping).
    /// </summary>
    public static Color LerpHSV(this Color from, Color to, float t)
    {
        RgbToHsv(from, out float fh, out float fs, out float fv);
        RgbToHsv(to, out float th, out float ts, out float tv);
        t = Math.Clamp(t, 0f, 1f);

        float a = fh * 360f;
        float diff = (th * 360f) - a;
        diff = Math.Clamp(diff - (MathF.Floor(diff / 360f) * 360f), 0f, 360f);
        if (diff > 180f)
        {
            diff -= 360f;
        }

        float hue = (a + (t * diff)) / 360f;
        float saturation = fs + (t * (ts - fs));
        float value = fv + (t * (tv - fv));
        return HsvToRgb(hue, saturation, value);
    }

    /// <summary>Hue in [0, 1), saturation and value as the colour's own scale.</summary>
    public static void RgbToHsv(Color color, out float h, out float s, out float v)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        if (max == color.R)
        {
            h = (color.G - color.B) / delta;
        }
        else if (max == color.G)
        {
            h = 2f + ((color.B - color.R) / delta);
        }
        else
        {
            h = 4f + ((color.R - color.G) / delta);
        }

        h /= 6f;
        if (h < 0f)
        {
            h += 1f;
        }
    }

    /// <summary>Opaque colour of (h, s, v); a hue outside [0, 1) continues round the circle; no clamping to 1.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        if (s <= 0f)
        {
            return new Color(v, v, v);
        }

        float h6 = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(h6);
        float f = h6 - sector;
        float p = v * (1f - s);
        float q = v * (1f - (s * f));
        float u = v * (1f - (s * (1f - f)));
        return sector switch
        {
            0 => new Color(v, u, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, u),
            3 => new Color(p, q, v),
            4 => new Color(u, p, v),
            _ => new Color(v, p, q),
        };
    }
}
