using System.Globalization;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A string drawn in its rectangle with a font size in canvas units and an optional dark outline.</summary>
public sealed class Text : Graphic
{
    /// <summary>Most characters a level file may give a text.</summary>
    public const int MaxLevelLength = 10_000;

    // Far more than any label holds; a longer string is a damaged file, not a text to lay out every frame.
    [LevelField(MaxLength = Text.MaxLevelLength)]
    private string _text = string.Empty;

    [LevelField]
    private float _fontSize = 24f;

    [LevelField]
    private TextAlignment _alignment = TextAlignment.MiddleCenter;

    [LevelField]
    private bool _outline;

    [LevelField]
    private Color _outlineColor = new(0f, 0f, 0f, 0.85f);

    [LevelField]
    private string? _font;

    // A number shown by ShowNumber: its digits, and the string made of them only when someone reads Value.
    private readonly char[] _numberChars = new char[MaxNumberLength];
    private int _numberLength;
    private int _number;
    private bool _showsNumber;
    private string? _numberText;

    // int.MinValue in the invariant culture.
    private const int MaxNumberLength = 11;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; null reads back as empty. Setting it ends a <see cref="ShowNumber"/>.</summary>
    public string Value
    {
        get => _showsNumber ? _numberText ??= new string(_numberChars, 0, _numberLength) : _text;
        set
        {
            _showsNumber = false;
            _numberText = null;
            _text = value ?? string.Empty;
        }
    }

    /// <summary>True while the text is a number given to <see cref="ShowNumber"/>.</summary>
    public bool ShowsNumber => _showsNumber;

    /// <summary>The characters shown: those of <see cref="Value"/>, without making a string for a number.</summary>
    public ReadOnlySpan<char> Shown => _showsNumber ? _numberChars.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/> as the invariant culture writes it, as setting <see cref="Value"/> to its
    /// string would, without a new string each time it changes: counters change many times a minute.
    /// </summary>
    public void ShowNumber(int value)
    {
        if (_showsNumber && value == _number)
        {
            return;
        }

        value.TryFormat(_numberChars, out _numberLength, default, CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
        _numberText = null;
    }

    /// <summary>Glyph height in canvas units (reference pixels on an overlay canvas).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value;
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Draw a dark rim around the glyphs so the text reads over any background.</summary>
    public bool Outline
    {
        get => _outline;
        set => _outline = value;
    }

    /// <summary>The outline's colour; its alpha is multiplied by the text's alpha when drawn.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>Resource path of the font, or null for the host's default font.</summary>
    public string? Font
    {
        get => _font;
        set => _font = value;
    }
}
