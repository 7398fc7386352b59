namespace Vexo.Engine.Core;

/// <summary>
/// Scenes of a world: one active scene loaded by name from its registered builder, plus the persistent scene
/// of objects marked to survive loads. A load replaces every object of the active scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadRequest> _asyncRequests = [];
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("Persistent", isPersistent: true);
        Active = new Scene("Untitled", isPersistent: false);
    }

    /// <summary>The scene that objects created now belong to.</summary>
    public Scene Active { get; private set; }

    public string ActiveName => Active.Name;

    public Scene Persistent { get; }

    /// <summary>Number of completed scene loads; each load makes a new <see cref="Scene"/>.</summary>
    public int LoadCount { get; private set; }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers (or replaces) the builder that creates the objects of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    /// <summary>
    /// Loads the scene: at the end of the frame in progress, or at once when called between frames.
    /// A later request in the same frame wins.
    /// </summary>
    public void Load(string name)
    {
        EnsureRegistered(name);
        if (_world.IsInFrame)
        {
            _pendingLoad = name;
        }
        else
        {
            LoadNow(name);
        }
    }

    /// <summary>Requests a load that is carried out at the end of the next frame; returns at once.</summary>
    public SceneLoadRequest LoadAsync(string name)
    {
        EnsureRegistered(name);
        var request = new SceneLoadRequest(name, _world.Clock.FrameCount + 1);
        _asyncRequests.Add(request);
        return request;
    }

    internal void MarkPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        SetSceneRecursive(obj, Persistent);
    }

    /// <summary>End of frame: carries out a due request, if any.</summary>
    internal void ProcessRequests()
    {
        string? name = _pendingLoad;
        _pendingLoad = null;
        SceneLoadRequest? completed = null;
        for (int i = 0; name is null && i < _asyncRequests.Count; i++)
        {
            if (_asyncRequests[i].DueFrame <= _world.Clock.FrameCount)
            {
                completed = _asyncRequests[i];
                _asyncRequests.RemoveAt(i);
                break;
            }
        }

        name ??= completed?.SceneName;
        if (name is null)
        {
            return;
        }

        LoadNow(name);
        completed?.MarkDone();
    }

    private void LoadNow(string name)
    {
        _world.DestroySceneObjects(Active);
        Active.IsLoaded = false;
        Active = new Scene(name, isPersistent: false);
        LoadCount++;
        using (_world.BeginCreationBatch())
        {
            _builders[name](_world);
        }
    }

    private void EnsureRegistered(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
        {
            SetSceneRecursive(child.SceneObject, scene);
        }
    }
}
