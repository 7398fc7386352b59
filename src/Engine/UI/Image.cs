using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>A part of the rectangle given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A rectangle drawn in a colour, optionally with a texture (a resource path such as "UI/bar"), and optionally
/// filled to a fraction from one edge (a bar).
/// </summary>
public sealed class Image : Graphic
{
    [LevelField]
    private string? _sprite;

    [LevelField]
    private ImageType _type = ImageType.Simple;

    [LevelField]
    private FillMethod _fillMethod = FillMethod.Horizontal;

    // 0 fills from the left (or bottom), 1 from the right (or top).
    [LevelField]
    private int _fillOrigin;

    [LevelField]
    private float _fillAmount = 1f;

    /// <summary>Resource path of the texture, or null for a plain colour.</summary>
    public string? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>0 fills from the left (bottom for vertical), 1 from the right (top).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>The filled fraction, clamped to [0, 1]; used when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The part of the rectangle to draw, as fractions of its size: (x, y, width, height) in [0, 1]
    /// with Y down, like a screen rectangle. The whole of it unless the image is filled.
    /// </summary>
    public Rect GetVisibleFraction()
    {
        if (_type != ImageType.Filled)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        float f = _fillAmount;
        return _fillMethod == FillMethod.Horizontal
            ? new Rect(_fillOrigin == 1 ? 1f - f : 0f, 0f, f, 1f)
            : new Rect(0f, _fillOrigin == 1 ? 0f : 1f - f, 1f, f);
    }

    /// <summary>The drawn part of the screen rectangle <paramref name="full"/> (pixels, top-left origin).</summary>
    public Rect GetVisibleRect(Rect full)
    {
        var v = GetVisibleFraction();
        return new Rect(full.X + (v.X * full.Width), full.Y + (v.Y * full.Height), v.Width * full.Width, v.Height * full.Height);
    }
}
