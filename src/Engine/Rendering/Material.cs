using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name and named properties (colours, floats, textures by resource path),
/// plus the main texture's offset and scale. Level files declare materials by name and renderers reference
/// them; a renderer's <see cref="Renderer.Material"/> gives it a private copy. <see cref="Version"/> is bumped
/// on every change so the host re-binds only what changed. Main thread only.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>The colour property a plain material is tinted through.</summary>
    public const string DefaultColorProperty = "_DiffuseColor";

    /// <summary>The float property a dissolving material is cut by.</summary>
    public const string DissolveProperty = "_Dissolve";

    /// <summary>The texture property that <see cref="MainTexture"/>, its offset and scale refer to.</summary>
    public const string MainTextureProperty = "_MainTex";

    public const string DefaultShader = "lit";

    [LevelField]
    private string _shader = DefaultShader;

    [LevelField]
    private Dictionary<string, Color> _colors = [];

    [LevelField]
    private Dictionary<string, float> _floats = [];

    [LevelField]
    private Dictionary<string, string> _textures = [];

    [LevelField]
    private Vector2 _mainTextureOffset = Vector2.Zero;

    [LevelField]
    private Vector2 _mainTextureScale = Vector2.One;

    [LevelField]
    private int _renderQueue;

    // A copy shares its source's property tables until either of them writes to one (each flash or dissolve
    // writes one table at most), or it asks for its own colours at once (PrepareColorWrites): spawning a tree of
    // private copies then builds only the tables that will be written.
    private bool _colorsShared;
    private bool _floatsShared;
    private bool _texturesShared;

    // The world whose counters hold this copy until it is destroyed; null for materials that are not copies.
    private Diagnostics.EngineDiagnostics? _countedCopy;

    /// <summary>A lit material with the default colour property set to white.</summary>
    public Material()
    {
        _colors[DefaultColorProperty] = Color.White;
    }

    public Material(string shader)
        : this()
    {
        _shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with the same name, shader and property values; changing either leaves the other alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _shader = source._shader;
        _colors = source._colors;
        _floats = source._floats;
        _textures = source._textures;
        _colorsShared = source._colorsShared = true;
        _floatsShared = source._floatsShared = true;
        _texturesShared = source._texturesShared = true;
        _mainTextureOffset = source._mainTextureOffset;
        _mainTextureScale = source._mainTextureScale;
        _renderQueue = source._renderQueue;
        _countedCopy = World.Current?.Diagnostics;
        _countedCopy?.MaterialCopied();
    }

    public string Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Changed();
        }
    }

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Draw order bucket; higher draws later (transparent surfaces).</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            Changed();
        }
    }

    /// <summary>The <see cref="DefaultColorProperty"/> colour.</summary>
    public Color Color
    {
        get => GetColor(DefaultColorProperty);
        set => SetColor(DefaultColorProperty, value);
    }

    /// <summary>Resource path of the main texture ("Textures/road"), or null.</summary>
    public string? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Offset of the main texture's coordinates, in texture widths.</summary>
    public Vector2 MainTextureOffset
    {
        get => _mainTextureOffset;
        set
        {
            _mainTextureOffset = value;
            Changed();
        }
    }

    /// <summary>Tiling of the main texture's coordinates (1 = once across).</summary>
    public Vector2 MainTextureScale
    {
        get => _mainTextureScale;
        set
        {
            _mainTextureScale = value;
            Changed();
        }
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, string> Textures => _textures;

    /// <summary>True when the material has a colour, float or texture property of that name.</summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>The colour property's value, or transparent black when the material has none.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    /// <summary>Sets (or adds) a colour property.</summary>
    public void SetColor(string name, Color color)
    {
        if (_colors.TryGetValue(name, out var old) && old == color)
        {
            return;
        }

        OwnColors()[name] = color;
        Changed();
    }

    /// <summary>
    /// Gives this material a colour table of its own now if it still shares one, so that its colour writes during
    /// play allocate nothing: a copy made in order to flash asks for it as it is made, not at its first flash.
    /// </summary>
    public void PrepareColorWrites() => OwnColors();

    /// <summary>The float property's value, or 0 when the material has none.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        OwnFloats()[name] = value;
        Changed();
    }

    /// <summary>The texture property's resource path, or null.</summary>
    public string? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sets a texture property to a resource path; null removes it.</summary>
    public void SetTexture(string name, string? resourcePath)
    {
        if (resourcePath is null)
        {
            if (_textures.ContainsKey(name) && OwnTextures().Remove(name))
            {
                Changed();
            }

            return;
        }

        OwnTextures()[name] = resourcePath;
        Changed();
    }

    /// <summary>Marks the material destroyed; renderers still holding it draw nothing with it.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _countedCopy?.MaterialCopyDestroyed();
        _countedCopy = null;
    }

    /// <summary>
    /// Makes this copy of <paramref name="source"/> a new copy of it again, in place: undestroyed, with the
    /// source's shader and values. Tables it already owns are refilled rather than shared, so a reused
    /// character's next flash writes into them without building new ones.
    /// </summary>
    internal void ResetToCopyOf(Material source)
    {
        _shader = source._shader;
        Refill(ref _colors, ref _colorsShared, source._colors, ref source._colorsShared);
        Refill(ref _floats, ref _floatsShared, source._floats, ref source._floatsShared);
        Refill(ref _textures, ref _texturesShared, source._textures, ref source._texturesShared);
        _mainTextureOffset = source._mainTextureOffset;
        _mainTextureScale = source._mainTextureScale;
        _renderQueue = source._renderQueue;
        if (IsDestroyed)
        {
            IsDestroyed = false;
            _countedCopy = World.Current?.Diagnostics;
            _countedCopy?.MaterialCopied();
        }

        Changed();
    }

    private static void Refill<TValue>(ref Dictionary<string, TValue> table, ref bool tableShared, Dictionary<string, TValue> source, ref bool sourceShared)
    {
        if (ReferenceEquals(table, source))
        {
            return;
        }

        if (tableShared)
        {
            // Still another material's table: share the source's instead, as a new copy does.
            table = source;
            sourceShared = true;
            return;
        }

        table.Clear();
        foreach (var (key, value) in source)
        {
            table[key] = value;
        }
    }

    /// <summary>Destroys <paramref name="material"/> when it is set and not yet destroyed.</summary>
    public static void Destroy(Material? material) => material?.Destroy();

    protected internal override void OnLoaded()
    {
        if (string.IsNullOrWhiteSpace(_shader))
        {
            throw new ArgumentException($"Material '{Name}': _shader must name a shader.");
        }

        // A level file may leave a table out entirely; its property names are the material's own.
        _colors ??= [];
        _floats ??= [];
        _textures ??= [];
        Changed();
    }

    private void Changed() => Version++;

    private Dictionary<string, Color> OwnColors()
    {
        if (_colorsShared)
        {
            _colors = new Dictionary<string, Color>(_colors);
            _colorsShared = false;
        }

        return _colors;
    }

    private Dictionary<string, float> OwnFloats()
    {
        if (_floatsShared)
        {
            _floats = new Dictionary<string, float>(_floats);
            _floatsShared = false;
        }

        return _floats;
    }

    private Dictionary<string, string> OwnTextures()
    {
        if (_texturesShared)
        {
            _textures = new Dictionary<string, string>(_textures);
            _texturesShared = false;
        }

        return _textures;
    }
}
