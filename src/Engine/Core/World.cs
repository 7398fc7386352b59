using System.Collections.Concurrent;
using System.Reflection;
using Vexo.Engine.Diagnostics;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Resources;
using Vexo.Engine.Storage;

namespace Vexo.Engine.Core;

/// <summary>
/// One running engine: scene objects, scenes, clock, input and the frame loop. <see cref="Step"/> runs one
/// frame as a fixed list of named stages, the members of <see cref="FrameStage"/> in their order:
/// 1. input: the input source is sampled and this frame's pressed/released edges computed;
/// 2. UI clicks: pointer clicks of this frame reach the interface's buttons;
/// 3. clock: game time advances by frame time x time scale and due timers fire; asynchronous resource loads
///    requested earlier complete;
/// 4. first-frame hooks of behaviours created before this frame began, in creation order;
/// 5. physics, each fixed step followed by its trigger enters and exits;
/// 6. update: live active objects in creation order run their behaviours' frame hooks, then their
///    <see cref="SceneObject.EveryFrame"/> stream; objects created during this frame wait for the next;
/// 7. tweens, 8. animation, 9. particles, 10. audio, 11. routines;
/// 12. removal: destroyed objects are removed (deactivation and destruction hooks, then lifetime resources,
///     then systems);
/// 13. scene load: a requested scene load is carried out.
/// A world system runs in the stages it declares, after the world's own work of that stage, so the order is
/// the same in every host and level whenever the system was created. Rendering, where there is any, follows
/// in the host.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? t_current;

    private static readonly ConcurrentDictionary<Type, bool> FrameHookCache = new();

    // Every object in creation order. Removed objects are left in place and compacted out in one pass once they
    // are a large share, or when a caller reads Objects, so a removal costs what was removed, not the world's size.
    // An entry is current while its object's ListSlot is its index (a reused copy comes back further on).
    private readonly List<SceneObject> _objects = [];
    private int _unlistedCount;
    // The objects with per-frame work (a started behaviour with a frame hook, or a frame stream), in creation
    // order: the update pass walks these, not every object of the world. A place whose life is over is emptied
    // (no object, its creation index kept) when the pass meets it, and the list closes up after that pass.
    private readonly List<UpdateEntry> _updated = [];
    // Behaviours waiting for their first frame, each with the life it waits in, in creation order: an entry left by
    // an earlier life of a reused copy is dropped when the first-frame pass meets it, so a removal never searches
    // this list. One that is inactive at its turn leaves it until it is activated.
    private readonly List<PendingStart> _pendingStart = [];
    private readonly List<Behaviour> _pendingCreation = [];
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Behaviour> _destroyedBehaviours = [];
    private readonly List<WorldSystem> _systems = [];
    private readonly List<WorldSystem>[] _stageSystems = CreateStageLists();
    // The systems that want to hear of removals: a removal pass tells only these, object by object.
    private readonly List<WorldSystem> _objectRemovalSystems = [];
    private readonly List<WorldSystem> _behaviourRemovalSystems = [];
    private readonly List<Exception> _errors = [];
    private readonly ScratchLists<Behaviour> _behaviourScratch = new();
    private readonly ScratchLists<SceneObject> _objectScratch = new();
    private long _creationCounter;
    private int _batchDepth;
    // Where the update pass is in _updated, and the first-frame pass in _pendingStart; -1 outside them.
    private int _updateCursor = -1;
    private int _startCursor = -1;
    private long _lastTransformStamp;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        ErrorPolicy.Install();
        Clock = new GameClock();
        Log = new EngineLog(options.LogSink);
        FileLog = new EngineLog(options.LogSink);
        Input = new InputState(options.InputSource ?? new ScriptedInput());
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new StoredSettings(FileLog);
        Resources = new BuiltInResources(options.ResourcesRoot, FileLog);
        RethrowErrors = options.RethrowErrors;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Diagnostics = new EngineDiagnostics(this);
        t_current = this;
    }

    /// <summary>
    /// What every host does to start a game: resets the process-wide game state, creates the world and makes its
    /// clock the default time provider of R3, so time-based operators run on game time.
    /// </summary>
    public static World StartFresh(WorldOptions options)
    {
        EngineStatics.ResetAll();
        var world = new World(options);
        R3.ObservableSystem.DefaultTimeProvider = world.Clock;
        return world;
    }

    /// <summary>The world whose frame is running on this thread (or the last one created on it).</summary>
    public static World? Current => t_current;

    public GameClock Clock { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public GameRandom Random { get; }

    /// <summary>The log the game writes to, and may switch off (<see cref="EngineLog.Enabled"/>).</summary>
    public EngineLog Log { get; }

    /// <summary>
    /// Where the engine's own file work reports (resources that fail to load, stored settings that cannot be read
    /// or written): the same sink as <see cref="Log"/>, but the game's switch does not silence it.
    /// </summary>
    public EngineLog FileLog { get; }

    public StoredSettings Settings { get; }

    public BuiltInResources Resources { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The live counters: objects, behaviours, subscriptions, timers, tweens, bodies, material copies.</summary>
    public EngineDiagnostics Diagnostics { get; }

    /// <summary>Frames per second the game asks of the host; -1 leaves the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Debug builds and tests: errors caught in hooks and subscribers are rethrown at the end of the frame.
    /// The shipped game logs them and goes on.
    /// </summary>
    public bool RethrowErrors { get; set; }

    /// <summary>
    /// A build made for developers at a desk: touch reads take the left mouse button for the primary touch, as
    /// a phone's screen would report it. Off in the shipped game.
    /// </summary>
    public bool IsDevelopmentBuild { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// Errors raised by hooks and subscribers so far, counted whether or not the log is on, so a host can show
    /// them even after the game has silenced its log.
    /// </summary>
    public int FrameErrorCount { get; private set; }

    /// <summary>The first of those errors, or null.</summary>
    public Exception? FirstFrameError { get; private set; }

    public bool IsInFrame { get; private set; }

    /// <summary>The stage running now; meaningful while <see cref="IsInFrame"/> is set.</summary>
    public FrameStage Stage { get; private set; }

    /// <summary>
    /// Told of each stage as it starts (with no system) and of each system as it runs in one, so a host or a
    /// test can record a frame's order as it really ran. Null by default, and then it costs nothing.
    /// </summary>
    public Action<FrameStage, WorldSystem?>? StageTrace { get; set; }

    /// <summary>Objects not yet removed, in creation order (destroyed ones included until the frame ends).</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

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
        foreach (var stage in system.Stages)
        {
            _stageSystems[(int)stage].Add(system);
        }

        if (Overrides(system, nameof(WorldSystem.OnObjectRemoved)))
        {
            _objectRemovalSystems.Add(system);
        }

        if (Overrides(system, nameof(WorldSystem.OnBehaviourRemoved)))
        {
            _behaviourRemovalSystems.Add(system);
        }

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
        long createdBeforeFrame = _creationCounter;
        try
        {
            for (var stage = FrameStage.Input; stage <= FrameStage.SceneLoad; stage++)
            {
                Stage = stage;
                RunStage(stage, frameSeconds, createdBeforeFrame);
            }
        }
        finally
        {
            IsInFrame = false;
        }

        RethrowCollectedErrors();
    }

    /// <summary>Reports an application pause (true) or resume (false) to every active behaviour.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        var previous = t_current;
        t_current = this;
        try
        {
            // Compacted first: a hook reading Objects must not shift the list under this loop.
            CompactObjects();
            int count = _objects.Count;
            for (int i = 0; i < count; i++)
            {
                var obj = _objects[i];
                if (obj.IsDestroyed || !obj.IsActiveInTree)
                {
                    continue;
                }

                var behaviours = obj.Behaviours;
                for (int j = 0; j < behaviours.Count; j++)
                {
                    var b = behaviours[j];
                    if (b.Created && b.IsEnabledAndActive)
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

    /// <summary>Counts and logs an error from a hook or subscriber; collected for rethrow when <see cref="RethrowErrors"/> is set.</summary>
    public void ReportError(Exception exception, object? context = null)
    {
        FrameErrorCount++;
        FirstFrameError ??= exception;
        Log.Exception(exception, context);
        if (RethrowErrors)
        {
            _errors.Add(exception);
        }
    }

    /// <summary>The next write stamp of this world's transforms (see <see cref="Transform.Version"/>).</summary>
    internal long NextTransformStamp() => ++_lastTransformStamp;

    private static bool Overrides(WorldSystem system, string hook) =>
        system.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(WorldSystem);

    private static List<WorldSystem>[] CreateStageLists()
    {
        var lists = new List<WorldSystem>[(int)FrameStage.SceneLoad + 1];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }

        return lists;
    }

    /// <summary>The world's own work of one stage, then the systems that declared it.</summary>
    private void RunStage(FrameStage stage, float frameSeconds, long createdBeforeFrame)
    {
        StageTrace?.Invoke(stage, null);
        switch (stage)
        {
            case FrameStage.Input:
                Input.BeginFrame();
                break;
            case FrameStage.Clock:
                Clock.Advance(frameSeconds);
                Resources.Update();
                break;
            case FrameStage.FirstFrame:
                RunFirstFrameHooks(createdBeforeFrame);
                break;
            case FrameStage.Update:
                RunUpdate(createdBeforeFrame);
                break;
            case FrameStage.Routines:
                Routines.Step();
                break;
            case FrameStage.Removal:
                RemoveDestroyed();
                break;
            case FrameStage.SceneLoad:
                Scenes.ProcessRequests();
                break;
            default:
                break;
        }

        var systems = _stageSystems[(int)stage];
        float dt = Clock.DeltaTime;
        for (int i = 0; i < systems.Count; i++)
        {
            StageTrace?.Invoke(stage, systems[i]);
            Guard(systems[i], static (s, a) => s.OnStage(a.Stage, a.Dt), (Stage: stage, Dt: dt));
        }
    }

    private void RunFirstFrameHooks(long createdBeforeFrame)
    {
        // Started, gone and waiting entries leave holes, closed after the pass: a hook that activates a waiting
        // behaviour puts it back in creation order (see ReturnToFirstFrame) while the pass runs.
        bool holes = false;
        for (_startCursor = 0; _startCursor < _pendingStart.Count; _startCursor++)
        {
            var (b, creationIndex) = _pendingStart[_startCursor];
            if (b is null)
            {
                holes = true;
                continue;
            }

            // Made during this frame: it starts with the next.
            if (creationIndex > createdBeforeFrame || (!b.IsDestroyed && !b.Created))
            {
                continue;
            }

            _pendingStart[_startCursor] = new PendingStart(null, creationIndex);
            holes = true;
            if (b.CreationIndex != creationIndex || b.IsDestroyed)
            {
                continue;
            }

            if (!b.IsEnabledAndActive)
            {
                // Inactive: it waits outside the list, so that thousands of switched-off parts cost no pass a frame.
                b.AwaitsActivation = true;
                continue;
            }

            b.Started = true;
            if (b.HasFrameHook)
            {
                b.SceneObject.FrameHookStarted(b);
                JoinUpdate(b.SceneObject);
            }

            Guard(b, static (x, _) => x.OnFirstFrame(), 0);
        }

        _startCursor = -1;
        if (holes)
        {
            _pendingStart.RemoveAll(static e => e.Behaviour is null);
        }
    }

    /// <summary>A created behaviour that was inactive at its first-frame turn became active: it waits for that hook again, in creation order.</summary>
    internal void ReturnToFirstFrame(Behaviour behaviour)
    {
        behaviour.AwaitsActivation = false;
        var entry = new PendingStart(behaviour, behaviour.CreationIndex);
        int low = 0;
        int high = _pendingStart.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_pendingStart[mid].CreationIndex < entry.CreationIndex)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        _pendingStart.Insert(low, entry);

        // Behind the pass's place: the pass has gone by it this frame, as it would have in creation order.
        if (low <= _startCursor)
        {
            _startCursor++;
        }
    }

    /// <summary>Puts an object in the update pass from now on (until it is removed), in its creation order.</summary>
    internal void JoinUpdate(SceneObject obj)
    {
        if (obj.JoinedUpdateAs == obj.CreationIndex)
        {
            return;
        }

        obj.JoinedUpdateAs = obj.CreationIndex;
        var entry = new UpdateEntry(obj, obj.CreationIndex);
        int count = _updated.Count;
        if (count == 0 || _updated[count - 1].CreationIndex < entry.CreationIndex)
        {
            _updated.Add(entry);
            return;
        }

        // An older object gaining its first frame work: rare, so a search and a shift.
        int low = 0;
        int high = count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_updated[mid].CreationIndex < entry.CreationIndex)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        _updated.Insert(low, entry);

        // Joining behind the pass's place: the pass has gone by it this frame, as it would have in creation order.
        if (low <= _updateCursor)
        {
            _updateCursor++;
        }
    }

    private void RunUpdate(long createdBeforeFrame)
    {
        bool sawGone = false;
        for (_updateCursor = 0; _updateCursor < _updated.Count; _updateCursor++)
        {
            PrefetchUpdateAhead(_updateCursor);
            var (obj, creationIndex) = _updated[_updateCursor];

            // In creation order: the rest were made during this frame and start with the next.
            if (creationIndex > createdBeforeFrame)
            {
                break;
            }

            if (obj is null || !IsCurrent(obj, creationIndex))
            {
                // That life is over for good (or its place was emptied by a pass that did not finish): emptied now,
                // while the object is at hand, so that closing up after the pass reads no object again.
                EmptyUpdatePlace(_updateCursor, obj);
                sawGone = true;
                continue;
            }

            if (obj.IsDestroyed || !obj.IsActiveInTree)
            {
                continue;
            }

            if (obj.HasFrameHooks)
            {
                RunFrameHooks(obj);
            }

            if (!obj.IsDestroyed && obj.IsActiveInTree)
            {
                obj.PublishFrame();
            }
        }

        _updateCursor = -1;
        if (sawGone)
        {
            DropGoneFromUpdate();
        }
    }

    // Entries ahead at which each link of an object's update is named: the object itself at CachePrefetch.Distance
    // (8), each later link nearer.
    private const int StreamAhead = 6;
    private const int SubscriberAhead = 4;
    private const int TargetAhead = 3;
    private const int TargetWorkAhead = 1;

    // An object's update follows a chain of scattered objects: the object, its frame stream, the stream's subscriber,
    // the subscriber's behaviour and what that reads. Each link is named for loading a few members ahead, nearer
    // for each later link, so that the one before it has arrived by the time it is read to find the next; loads
    // for several members are then on their way at once, instead of one miss after another for each member.
    private void PrefetchUpdateAhead(int cursor)
    {
        int count = _updated.Count;
        if (cursor + CachePrefetch.Distance < count)
        {
            CachePrefetch.Object(_updated[cursor + CachePrefetch.Distance].Object);
        }

        PrefetchLinkAhead(cursor, count, FrameLink.Stream, StreamAhead);
        PrefetchLinkAhead(cursor, count, FrameLink.Subscriber, SubscriberAhead);
        PrefetchLinkAhead(cursor, count, FrameLink.Target, TargetAhead);
        PrefetchLinkAhead(cursor, count, FrameLink.TargetWork, TargetWorkAhead);
    }

    private void PrefetchLinkAhead(int cursor, int count, FrameLink link, int ahead)
    {
        if (cursor + ahead < count)
        {
            _updated[cursor + ahead].Object?.PrefetchFrameWork(link);
        }
    }

    // An entry holds an object's life in which it joined: a removed object, or one that came back as a new copy
    // (joining again in its new place), is not that life any more.
    private static bool IsCurrent(SceneObject obj, long creationIndex) => !obj.IsRemoved && obj.CreationIndex == creationIndex;

    private void RunFrameHooks(SceneObject obj)
    {
        if (obj.LoneFrameHook is { } lone)
        {
            RunFrameHook(obj, lone);
            return;
        }

        var behaviours = obj.Behaviours;
        int count = behaviours.Count;
        for (int j = 0; j < count; j++)
        {
            RunFrameHook(obj, behaviours[j]);
        }
    }

    private void RunFrameHook(SceneObject obj, Behaviour b)
    {
        if (b.HasFrameHook && b.Started && b.Enabled && !b.IsDestroyed && obj.IsActiveInTree)
        {
            try
            {
                b.OnFrame();
            }
            catch (Exception ex)
            {
                ReportError(ex, b);
            }
        }
    }

    // The emptied place keeps its creation index, so the list stays in creation order for the joins.
    private void EmptyUpdatePlace(int index, SceneObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        long creationIndex = _updated[index].CreationIndex;
        if (obj.JoinedUpdateAs == creationIndex)
        {
            obj.JoinedUpdateAs = 0;
        }

        _updated[index] = new UpdateEntry(null, creationIndex);
    }

    private void DropGoneFromUpdate() => _updated.RemoveAll(static e => e.Object is null);

    /// <summary>An object in the update pass for the life it joined in; an emptied place (no object) until the list closes up.</summary>
    private readonly record struct UpdateEntry(SceneObject? Object, long CreationIndex);

    private readonly record struct PendingStart(Behaviour? Behaviour, long CreationIndex);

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
