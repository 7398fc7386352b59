using System.Collections.Concurrent;
using System.Reflection;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Reactive;
using Vexo.Engine.Resources;
using Vexo.Engine.Storage;

namespace Vexo.Engine.Core;

/// <summary>
/// One running engine: scene objects, scenes, clock, input and the frame loop. <see cref="Step"/> runs one
/// frame in this order:
/// 1. input is sampled and this frame's pressed/released edges computed;
/// 2. the clock advances by frame time x time scale and due timers fire;
/// 3. first-frame hooks of behaviours created before this frame began, in creation order;
/// 4. physics (systems' <see cref="WorldSystem.OnPhysicsStage"/>), with trigger callbacks;
/// 5. update: live active objects in creation order run their behaviours' frame hooks, then their
///    <see cref="SceneObject.EveryFrame"/> stream; objects created during this frame wait for the next;
/// 6. tweens (systems' <see cref="WorldSystem.OnMotionStage"/>), then routines;
/// 7. destroyed objects are removed (deactivation and destruction hooks, then lifetime resources, then
///    systems), then a requested scene load is carried out.
/// Rendering, where there is any, follows in the host.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? t_current;

    private static readonly ConcurrentDictionary<Type, bool> FrameHookCache = new();

    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _pendingCreation = [];
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Behaviour> _destroyedBehaviours = [];
    private readonly List<WorldSystem> _systems = [];
    private readonly List<Exception> _errors = [];
    private long _creationCounter;
    private int _batchDepth;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        ErrorPolicy.Install();
        Clock = new GameClock();
        Log = new EngineLog(options.LogSink);
        Input = new InputState(options.InputSource ?? new ScriptedInput());
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new StoredSettings(Log);
        Resources = new BuiltInResources(options.ResourcesRoot, Log);
        RethrowErrors = options.RethrowErrors;
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        t_current = this;
    }

    /// <summary>The world whose frame is running on this thread (or the last one created on it).</summary>
    public static World? Current => t_current;

    public GameClock Clock { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public GameRandom Random { get; }

    public EngineLog Log { get; }

    public StoredSettings Settings { get; }

    public BuiltInResources Resources { get; }

    public RoutineRunner Routines { get; }

    /// <summary>Frames per second the game asks of the host; -1 leaves the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Debug builds and tests: errors caught in hooks and subscribers are rethrown at the end of the frame.
    /// The shipped game logs them and goes on.
    /// </summary>
    public bool RethrowErrors { get; set; }

    public bool IsPaused { get; private set; }

    public bool IsInFrame { get; private set; }

    /// <summary>Objects not yet removed, in creation order (destroyed ones included until the frame ends).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Returns the world's system of type <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        var system = new T { World = this };
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> unscaled seconds (see the class summary for the order).</summary>
    public void Step(float frameSeconds)
    {
        t_current = this;
        IsInFrame = true;
        int objectsAtStart = _objects.Count;
        int pendingAtStart = _pendingStart.Count;
        try
        {
            Input.BeginFrame();
            Clock.Advance(frameSeconds);
            Resources.Update();
            RunFirstFrameHooks(pendingAtStart);
            float dt = Clock.DeltaTime;
            for (int i = 0; i < _systems.Count; i++)
            {
                Guard(_systems[i], static (s, d) => s.OnPhysicsStage(d), dt);
            }

            RunUpdate(objectsAtStart);
            for (int i = 0; i < _systems.Count; i++)
            {
                Guard(_systems[i], static (s, d) => s.OnMotionStage(d), dt);
            }

            Routines.Step();
            RemoveDestroyed();
            Scenes.ProcessRequests();
        }
        finally
        {
            IsInFrame = false;
        }

        RethrowCollectedErrors();
    }

    /// <summary>Creates an empty, active object in the active scene (or under <paramref name="parent"/>, in its scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, ++_creationCounter)
        {
            Scene = parent?.SceneObject.Scene ?? Scenes.Active,
        };
        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return obj;
    }

    /// <summary>
    /// Defers creation hooks until the batch ends, so that a whole tree (a scene, a template copy) is built and
    /// its fields and references set before any hook runs. Batches nest.
    /// </summary>
    public CreationBatch BeginCreationBatch()
    {
        _batchDepth++;
        return new CreationBatch(this);
    }

    /// <summary>The first active, enabled behaviour of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int o = 0; o < _objects.Count; o++)
        {
            var obj = _objects[o];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T t && behaviours[i].Created && behaviours[i].IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        for (int o = 0; o < _objects.Count; o++)
        {
            var obj = _objects[o];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            // Indexed loops: searches run in per-frame code and must not box an enumerator per object.
            var behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T t && behaviours[i].Created && behaviours[i].IsActiveAndEnabled)
                {
                    results.Add(t);
                }
            }
        }
    }

    /// <summary>
    /// Marks the object and its descendants destroyed now; they are removed at the end of the frame in
    /// progress (or of the next frame, when called between frames).
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        _destroyedObjects.Add(obj);
    }

    public void DestroyBehaviour(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.IsDestroyed = true;
        _destroyedBehaviours.Add(behaviour);
    }

    /// <summary>Reports an application pause (true) or resume (false) to every active behaviour.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        var previous = t_current;
        t_current = this;
        try
        {
            int count = _objects.Count;
            for (int i = 0; i < count; i++)
            {
                var obj = _objects[i];
                if (obj.IsDestroyed || !obj.ActiveInHierarchy)
                {
                    continue;
                }

                var behaviours = obj.Behaviours;
                for (int j = 0; j < behaviours.Count; j++)
                {
                    var b = behaviours[j];
                    if (b.Created && b.IsActiveAndEnabled)
                    {
                        Guard(b, static (x, p) => x.OnPauseChanged(p), paused);
                    }
                }
            }
        }
        finally
        {
            t_current = previous ?? this;
        }

        RethrowCollectedErrors();
    }

    /// <summary>Logs an error from a hook or subscriber; collected for rethrow when <see cref="RethrowErrors"/> is set.</summary>
    public void ReportError(Exception exception, object? context = null)
    {
        Log.Exception(exception, context);
        if (RethrowErrors)
        {
            _errors.Add(exception);
        }
    }

    internal Behaviour AttachBehaviour(SceneObject obj, Behaviour behaviour)
    {
        if (obj.IsRemoved)
        {
            throw new InvalidOperationException($"'{obj.Name}' has been removed; behaviours cannot be added to it.");
        }

        behaviour.SceneObject = obj;
        behaviour.CreationIndex = ++_creationCounter;
        behaviour.HasFrameHook = FrameHookCache.GetOrAdd(behaviour.GetType(), static t =>
            t.GetMethod(nameof(Behaviour.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Behaviour));
        obj.AddBehaviourInternal(behaviour);
        _pendingStart.Add(behaviour);
        if (_batchDepth > 0)
        {
            _pendingCreation.Add(behaviour);
        }
        else
        {
            RunCreation(behaviour);
        }

        return behaviour;
    }

    internal void UpdateActivation(Behaviour behaviour)
    {
        if (!behaviour.Created)
        {
            return;
        }

        bool active = behaviour.IsActiveAndEnabled;
        if (active == behaviour.ActivationNotified)
        {
            return;
        }

        behaviour.ActivationNotified = active;
        if (active)
        {
            Guard(behaviour, static (b, _) => b.OnActivated(), 0);
        }
        else
        {
            Guard(behaviour, static (b, _) => b.OnDeactivated(), 0);
        }
    }

    internal void EndCreationBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Hooks may create more objects; those run their own hooks at once (the batch is closed).
        var pending = _pendingCreation.ToArray();
        _pendingCreation.Clear();
        foreach (var b in pending)
        {
            RunCreation(b);
        }
    }

    /// <summary>Destroys and removes at once every object of <paramref name="scene"/> (a scene load).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var obj in _objects)
        {
            if (obj.Scene == scene && !obj.IsDestroyed && obj.Transform.Parent is null)
            {
                MarkDestroyed(obj);
                _destroyedObjects.Add(obj);
            }
        }

        RemoveDestroyed();
    }

    private void RunCreation(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.Created = true;
        Guard(behaviour, static (b, _) => b.OnCreated(), 0);
        if (!behaviour.IsDestroyed)
        {
            UpdateActivation(behaviour);
        }
    }

    private void RunFirstFrameHooks(int pendingAtStart)
    {
        int write = 0;
        for (int read = 0; read < _pendingStart.Count; read++)
        {
            var b = _pendingStart[read];
            if (read < pendingAtStart && !b.IsDestroyed && b.Created && b.IsActiveAndEnabled)
            {
                b.Started = true;
                Guard(b, static (x, _) => x.OnFirstFrame(), 0);
                continue;
            }

            if (!b.IsDestroyed)
            {
                _pendingStart[write++] = b;
            }
        }

        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    private void RunUpdate(int objectCount)
    {
        for (int i = 0; i < objectCount; i++)
        {
            var obj = _objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var behaviours = obj.Behaviours;
            int count = behaviours.Count;
            for (int j = 0; j < count; j++)
            {
                var b = behaviours[j];
                if (b.HasFrameHook && b.Started && b.Enabled && !b.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Guard(b, static (x, _) => x.OnFrame(), 0);
                }
            }

            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                obj.PublishFrame();
            }
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var b in obj.Behaviours)
        {
            b.IsDestroyed = true;
        }

        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void RemoveDestroyed()
    {
        // Destruction hooks may destroy more; keep going until nothing is left.
        while (_destroyedObjects.Count > 0 || _destroyedBehaviours.Count > 0)
        {
            if (_destroyedBehaviours.Count > 0)
            {
                var behaviours = _destroyedBehaviours.ToArray();
                _destroyedBehaviours.Clear();
                foreach (var b in behaviours)
                {
                    if (!b.SceneObject.IsRemoved && !b.SceneObject.IsDestroyed)
                    {
                        RemoveBehaviour(b);
                    }
                }
            }

            if (_destroyedObjects.Count > 0)
            {
                var roots = _destroyedObjects.ToArray();
                _destroyedObjects.Clear();
                foreach (var root in roots)
                {
                    if (!root.IsRemoved)
                    {
                        RemoveTree(root);
                    }
                }

                _objects.RemoveAll(static o => o.IsRemoved);
            }
        }
    }

    private void RemoveBehaviour(Behaviour b)
    {
        EndBehaviour(b);
        b.SceneObject.RemoveBehaviourInternal(b);
        Routines.StopAll(b);
        foreach (var s in _systems)
        {
            Guard(s, static (sys, x) => sys.OnBehaviourRemoved(x), b);
        }
    }

    private void RemoveTree(SceneObject root)
    {
        var tree = new List<SceneObject>();
        Collect(root, tree);
        foreach (var obj in tree)
        {
            foreach (var b in obj.Behaviours)
            {
                EndBehaviour(b);
            }
        }

        root.Transform.RemoveFromParentForRemoval();
        foreach (var obj in tree)
        {
            obj.IsRemoved = true;
            obj.ReleaseLifetime();
            foreach (var b in obj.Behaviours)
            {
                Routines.StopAll(b);
            }

            foreach (var s in _systems)
            {
                Guard(s, static (sys, o) => sys.OnObjectRemoved(o), obj);
            }
        }
    }

    private void EndBehaviour(Behaviour b)
    {
        if (!b.Created)
        {
            return;
        }

        if (b.ActivationNotified)
        {
            b.ActivationNotified = false;
            Guard(b, static (x, _) => x.OnDeactivated(), 0);
        }

        Guard(b, static (x, _) => x.OnDestroyed(), 0);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

    private void Guard<TTarget, TArg>(TTarget target, Action<TTarget, TArg> action, TArg arg)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            ReportError(ex, target);
        }
    }

    private void RethrowCollectedErrors()
    {
        if (_errors.Count == 0)
        {
            return;
        }

        var errors = _errors.ToArray();
        _errors.Clear();
        throw errors.Length == 1 ? new FrameErrorException(errors[0]) : new FrameErrorException(new AggregateException(errors));
    }
}

/// <summary>Errors that hooks or subscribers raised during a frame, rethrown at its end (debug builds and tests).</summary>
public sealed class FrameErrorException(Exception inner) : Exception("An error was raised during the frame: " + inner.Message, inner);

/// <summary>Closes a <see cref="World.BeginCreationBatch"/>; its creation hooks run when the outermost batch ends.</summary>
public readonly struct CreationBatch : IDisposable
{
    private readonly World _world;

    internal CreationBatch(World world) => _world = world;

    public void Dispose() => _world?.EndCreationBatch();
}
