namespace Vexo.Engine.Levels;

internal enum LevelJsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>A JSON value with the line and column it starts at, which JsonDocument does not keep.</summary>
internal sealed class LevelJsonNode(LevelJsonKind kind, int line, int column)
{
    private const int MaxShownText = 40;

    // Past this many properties a name index replaces the scan, so a huge object does not read in quadratic time.
    private const int IndexFrom = 16;

    private Dictionary<string, LevelJsonProperty>? _index;
    private int _indexedCount;

    public LevelJsonKind Kind { get; } = kind;

    public int Line { get; } = line;

    public int Column { get; } = column;

    /// <summary>The string's value, or a number's text as written.</summary>
    public string Text { get; init; } = string.Empty;

    public List<LevelJsonProperty> Properties { get; } = [];

    public List<LevelJsonNode> Items { get; } = [];

    /// <summary>The first property named <paramref name="name"/>, or null.</summary>
    public LevelJsonProperty? Find(string name)
    {
        if (Properties.Count <= IndexFrom)
        {
            foreach (var p in Properties)
            {
                if (p.Name == name)
                {
                    return p;
                }
            }

            return null;
        }

        // The reader appends while it checks for duplicates; index what was added since the last look.
        _index ??= new Dictionary<string, LevelJsonProperty>(StringComparer.Ordinal);
        for (int i = _indexedCount; i < Properties.Count; i++)
        {
            _index.TryAdd(Properties[i].Name, Properties[i]);
        }

        _indexedCount = Properties.Count;
        return _index.GetValueOrDefault(name);
    }

    /// <summary>How the value reads in a "got ..." message.</summary>
    public string Describe() => Kind switch
    {
        LevelJsonKind.String => "\"" + (Text.Length > MaxShownText ? Text[..MaxShownText] + "..." : Text) + "\"",
        LevelJsonKind.Number => Text.Length > MaxShownText ? Text[..MaxShownText] + "..." : Text,
        LevelJsonKind.True => "true",
        LevelJsonKind.False => "false",
        LevelJsonKind.Null => "null",
        LevelJsonKind.Object => "an object",
        _ => "an array",
    };
}

/// <summary>A property of a JSON object; the position is the key's.</summary>
internal sealed record LevelJsonProperty(string Name, int Line, int Column, LevelJsonNode Value);
