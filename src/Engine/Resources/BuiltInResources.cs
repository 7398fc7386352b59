using Vexo.Engine.Logging;

namespace Vexo.Engine.Resources;

/// <summary>
/// Assets under one folder (content/Resources), addressed by folder and name without extension
/// ("SE/common_button"). Each asset type has a loader with the file extensions it reads. A missing asset
/// yields nothing; a path that leaves the folder is refused.
/// </summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<Type, (string[] Extensions, Func<string, string, object?> Load)> _loaders = [];
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly List<PendingRequest> _pending = [];
    private readonly EngineLog _log;

    public BuiltInResources(string? root, EngineLog log)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        _log = log;
        RegisterLoader<TextAsset>([".txt", ".json", ".csv"], static (file, name) => new TextAsset(name, File.ReadAllText(file)));
        RegisterLoader<Audio.AudioClip>([".wav"], static (file, name) => Audio.AudioClip.FromWavFile(file, name));
    }

    public string? Root { get; }

    /// <summary>Adds (or replaces) how assets of type <typeparamref name="T"/> are read: full file path and asset name in, asset out.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders[typeof(T)] = (extensions, (f, n) => load(f, n));

    /// <summary>The asset at "Folder/name" as <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue((typeof(T), path), out var cached))
        {
            return cached as T;
        }

        var asset = LoadUncached<T>(path);
        _cache[(typeof(T), path)] = asset;
        return asset;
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
        if (Root is null || string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return null;
            }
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

    private T? LoadUncached<T>(string path) where T : class
    {
        if (!_loaders.TryGetValue(typeof(T), out var loader))
        {
            _log.Warning($"No resource loader for {typeof(T).Name} (asked for \"{path}\")");
            return null;
        }

        var file = Resolve(path, loader.Extensions);
        if (file is null)
        {
            return null;
        }

        try
        {
            return loader.Load(file, Path.GetFileName(path)) as T;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            _log.Warning($"{file}: could not be read as {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    private readonly record struct PendingRequest(object Request, Action Complete);
}
