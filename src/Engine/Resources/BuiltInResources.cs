using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Resources;

/// <summary>
/// Assets under one folder (content/Resources), addressed by folder and name without extension
/// ("SE/common_button"), the parts always joined with "/" whatever the platform. Each asset type has a loader
/// with the file extensions it reads: text (.txt, .json, .csv), sound (.wav), images as textures and sprites
/// (.png), fonts (.ttf, .otf), and level data: object templates (.template.json), materials and animation
/// controllers (.assets.json, the asset named like the file). A missing asset yields nothing; a path that
/// leaves the folder is refused. Main thread only.
/// </summary>
public sealed class BuiltInResources
{
    /// <summary>What separates folders and names in a resource path, on every platform.</summary>
    public const char Separator = '/';

    private readonly Dictionary<Type, (string[] Extensions, Func<string, string, object?> Load)> _loaders = [];
    private LevelTypes? _levelTypes;
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly List<PendingRequest> _pending = [];
    private readonly EngineLog _log;

    public BuiltInResources(string? root, EngineLog log)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        _log = log;
        RegisterLoader<TextAsset>([".txt", ".json", ".csv"], static (file, name) => new TextAsset(name, File.ReadAllText(file)));
        RegisterLoader<Audio.AudioClip>([".wav"], static (file, name) => Audio.AudioClip.FromWavFile(file, name));
        RegisterLoader<Texture2D>([".png"], static (file, name) => Texture2D.FromPngFile(file, name));
        RegisterLoader<Texture>([".png"], static (file, name) => Texture2D.FromPngFile(file, name));
        RegisterLoader<Sprite>([".png"], static (file, name) => Sprite.Whole(Texture2D.FromPngFile(file, name)));
        RegisterLoader<Font>([".ttf", ".otf"], static (file, name) => new Font(name, file));
        RegisterLoader<ObjectTemplate>([".template.json"], (file, _) => LevelLoader.LoadTemplateFile(file, LevelTypes));
        RegisterLoader<Material>([".assets.json"], LoadLibraryAsset<Material>);
        RegisterLoader<AnimationControllerAsset>([".assets.json"], LoadLibraryAsset<AnimationControllerAsset>);
    }

    public string? Root { get; }

    /// <summary>
    /// The behaviour and asset types that templates and asset files under the folder may name; the engine's own
    /// until the host hands over the game's (<see cref="UseLevelTypes"/>).
    /// </summary>
    public LevelTypes LevelTypes => _levelTypes ??= LevelTypes.FromAssemblies(typeof(World).Assembly);

    /// <summary>"Folder" and "name" joined with <see cref="Separator"/>; a trailing separator on the folder is not doubled.</summary>
    public static string Join(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(name);
        if (folder.Length == 0)
        {
            return name;
        }

        return folder[^1] == Separator ? folder + name : folder + Separator + name;
    }

    /// <summary>Sets the types level data under the folder may name; loads made before keep what they read.</summary>
    public void UseLevelTypes(LevelTypes types) => _levelTypes = types ?? throw new ArgumentNullException(nameof(types));

    /// <summary>Adds (or replaces) how assets of type <typeparamref name="T"/> are read: full file path and asset name in, asset out.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders[typeof(T)] = (extensions, (f, n) => load(f, n));

    /// <summary>The asset at "Folder/name" as <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Load<T>(string path) where T : class => LoadAs(typeof(T), path) as T;

    /// <summary>The asset at "Folder/name" of the first registered type that has a file there, or null.</summary>
    public object? Load(string path)
    {
        foreach (var (type, loader) in _loaders)
        {
            if (Resolve(path, loader.Extensions) is not null)
            {
                return LoadAs(type, path);
            }
        }

        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> directly in <paramref name="folder"/>, ordered by name (ordinal); an empty
    /// array when the folder holds none, null when there is no such folder or the path is refused.
    /// </summary>
    public T[]? LoadAll<T>(string folder) where T : class
    {
        if (!_loaders.TryGetValue(typeof(T), out var loader) || ResolveFolder(folder) is not { } directory)
        {
            return null;
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            string fileName = Path.GetFileName(file);
            foreach (var ext in loader.Extensions)
            {
                if (fileName.Length > ext.Length && fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                {
                    names.Add(fileName[..^ext.Length]);
                }
            }
        }

        var assets = new List<T>(names.Count);
        foreach (var name in names)
        {
            if (Load<T>(folder.Length == 0 ? name : Join(folder.TrimEnd(Separator), name)) is { } asset)
            {
                assets.Add(asset);
            }
        }

        return [.. assets];
    }

    /// <summary>Requests an asset; the request completes at the start of a later frame (<see cref="Update"/>).</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>(path);
        _pending.Add(new PendingRequest(request, () => request.Complete(Load<T>(path))));
        return request;
    }

    /// <summary>Clock stage of the frame: completes the asynchronous requests made before this call.</summary>
    internal void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var p in due)
        {
            p.Complete();
        }
    }

    /// <summary>The full file path for "Folder/name" with one of the extensions, or null.</summary>
    public string? Resolve(string path, IEnumerable<string> extensions)
    {
        if (Root is null || !IsSafePath(path))
        {
            return null;
        }

        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ext));
            if (full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    private static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var segment in path.Split(Separator))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    // The folder itself (empty: the root), inside the root, or null.
    private string? ResolveFolder(string folder)
    {
        if (Root is null)
        {
            return null;
        }

        string trimmed = folder.TrimEnd(Separator);
        if (trimmed.Length == 0)
        {
            return Directory.Exists(Root) ? Root : null;
        }

        if (!IsSafePath(trimmed))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, trimmed));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Directory.Exists(full) ? full : null;
    }

    private object? LoadAs(Type type, string path)
    {
        if (_cache.TryGetValue((type, path), out var cached))
        {
            return cached;
        }

        var asset = LoadUncached(type, path);
        _cache[(type, path)] = asset;
        return asset;
    }

    // An asset file may declare several assets: the one named like the file, else the only one of the type.
    private T? LoadLibraryAsset<T>(string file, string name) where T : Asset
    {
        var assets = LevelLoader.LoadAssetFile(file, LevelTypes);
        if (assets.TryGetValue(name, out var named))
        {
            return named as T;
        }

        T? only = null;
        foreach (var asset in assets.Values)
        {
            if (asset is T typed)
            {
                if (only is not null)
                {
                    return null;
                }

                only = typed;
            }
        }

        return only;
    }

    private object? LoadUncached(Type type, string path)
    {
        if (!_loaders.TryGetValue(type, out var loader))
        {
            _log.Warning($"No resource loader for {type.Name} (asked for \"{path}\")");
            return null;
        }

        var file = Resolve(path, loader.Extensions);
        if (file is null)
        {
            return null;
        }

        try
        {
            return loader.Load(file, path[(path.LastIndexOf(Separator) + 1)..]);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or LevelDataException)
        {
            _log.Warning($"{file}: could not be read as {type.Name}: {ex.Message}");
            return null;
        }
    }

    private readonly record struct PendingRequest(object Request, Action Complete);
}
