using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Core;

/// <summary>
/// A named object in a world: a transform in the hierarchy, an active flag and attached behaviours.
/// Create one with <see cref="World.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _behaviours = [];
    // Made on the first resource: many spawned parts never hold one.
    private List<IDisposable>? _lifetime;
    private FrameStream? _everyFrame;
    private Publisher<Unit>? _destroyed;
    private bool _activeSelf = true;
    private bool _isRemoved;

    internal SceneObject(World world, string name, long creationIndex)
    {
        World = world;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; the world's persistent scene once marked to survive loads.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The object's own active flag, whatever its ancestors are.</summary>
    public bool IsActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool IsActiveInTree { get; private set; } = true;

    /// <summary>True from the moment <see cref="Destroy"/> is called; removal follows at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set, not destroyed: the test every reference gets before use.</summary>
    public bool IsLive => !IsDestroyed;

    /// <summary>True once the world has taken it out at the end of a frame.</summary>
    public bool IsRemoved
    {
        get => _isRemoved;
        internal set
        {
            _isRemoved = value;
            Transform.IsOwnerRemoved = value;
        }
    }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    internal long CreationIndex { get; private set; }

    /// <summary>The build of a reusable template this object belongs to, if any.</summary>
    internal SpawnedTree? SpawnedTree { get; set; }

    /// <summary>Counts the lives of a reused object, so that what watched an earlier life can tell it has ended.</summary>
    internal int Generation { get; private set; }

    /// <summary>The creation index with which the object is held in the world's update pass (see <see cref="World.JoinUpdate"/>); 0 outside it.</summary>
    internal long JoinedUpdateAs { get; set; }

    /// <summary>Where the world's object list holds this object's current life; -1 once removed (see <see cref="World.Objects"/>).</summary>
    internal int ListSlot { get; set; } = -1;

    /// <summary>A behaviour with a frame hook has started here (it may have gone since): the update pass runs this object's frame hooks.</summary>
    internal bool HasFrameHooks { get; private set; }

    /// <summary>
    /// The behaviour with a frame hook that has started here while it is the only one (as on most objects that
    /// have one): the update pass runs it without a walk over all the object's behaviours. Null without one, and
    /// from the moment a second starts or this one is removed until the object is reused (the walk serves then).
    /// </summary>
    internal Behaviour? LoneFrameHook { get; private set; }

    /// <summary><paramref name="behaviour"/>, one of this object's behaviours with a frame hook, has started.</summary>
    internal void FrameHookStarted(Behaviour behaviour)
    {
        LoneFrameHook = HasFrameHooks ? null : behaviour;
        HasFrameHooks = true;
    }

    /// <summary>
    /// Fires once per frame, in the update stage, after this object's behaviours ran their frame hooks;
    /// completes when the object is removed. Subscribers run in subscription order.
    /// </summary>
    public FrameStream EveryFrame
    {
        get
        {
            _everyFrame ??= new FrameStream();
            World.JoinUpdate(this);
            return _everyFrame;
        }
    }

    /// <summary>Fires once when the object is removed at the end of the frame it was destroyed in.</summary>
    public Observable<Unit> Destroyed => _destroyed ??= new Publisher<Unit>();

    internal bool HasFrameSubscribers => _everyFrame is { HasObservers: true };

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? obj) => obj is { IsDestroyed: false };

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshHierarchyActivation();
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)World.AttachBehaviour(this, new T());

    public Behaviour AddBehaviour(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete behaviour type.", nameof(type));
        }

        return World.AttachBehaviour(this, (Behaviour)Activator.CreateInstance(type)!);
    }

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on this object.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (!b.IsDestroyed && b is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void GetBehaviours<T>(List<T> results) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (!b.IsDestroyed && b is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object or its descendants, in hierarchy order.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return null;
        }

        var own = GetBehaviour<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> on this object and its descendants, in hierarchy order.</summary>
    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return;
        }

        GetBehaviours(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetBehavioursInChildren(results, includeInactive);
        }
    }

    /// <summary>Destroys this object and its descendants at the end of the frame; not live from now on.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps this object (with its descendants) when another scene is loaded.</summary>
    public void KeepAcrossSceneLoads() => World.Scenes.MarkPersistent(this);

    /// <summary>Ties a subscription or other resource to this object: disposed when the object is removed.</summary>
    public void AddToLifetime(IDisposable disposable)
    {
        if (IsRemoved)
        {
            disposable.Dispose();
            return;
        }

        (_lifetime ??= []).Add(disposable);
    }

    public override string ToString() => Name;

    /// <summary>Resources tied to this object's lifetime, waiting for its removal.</summary>
    internal int LifetimeCount => _lifetime?.Count ?? 0;

    /// <summary>What its trigger receivers hear, as the physics' trigger interest last worked it out.</summary>
    internal ulong TriggerHears { get; set; }

    /// <summary>The partner types it carries for trigger receivers, as last worked out.</summary>
    internal ulong TriggerCarries { get; set; }

    /// <summary>When its trigger interest was worked out; 0 once its behaviours changed.</summary>
    internal int TriggerInterestStamp { get; set; }

    /// <summary>
    /// Its behaviours changed (one added, removed, switched on or off, or all reset for a reused copy): what its
    /// trigger receivers hear and what it carries are worked out again, and its behaviours are told, so that a
    /// collider's copy of them goes too.
    /// </summary>
    internal void ForgetTriggerInterest()
    {
        TriggerInterestStamp = 0;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            _behaviours[i].OnTriggerInterestForgotten();
        }
    }

    internal void AddBehaviourInternal(Behaviour behaviour)
    {
        _behaviours.Add(behaviour);
        ForgetTriggerInterest();
    }

    internal void RemoveBehaviourInternal(Behaviour behaviour)
    {
        _behaviours.Remove(behaviour);
        if (LoneFrameHook == behaviour)
        {
            // Gone, not replaced: the pass walks the behaviours again, and finds whichever start after it.
            LoneFrameHook = null;
        }

        ForgetTriggerInterest();
    }

    internal void PublishFrame() => _everyFrame?.Publish();

    /// <summary>
    /// Starts loading one link of what the update pass reaches through this object besides itself (see
    /// <see cref="CachePrefetch"/>): its frame stream and transform, the stream's subscriber, the subscriber's
    /// target or what that target reads. Each link is read from the one before, which should have arrived by then
    /// (if not, naming the next link waits for it).
    /// </summary>
    internal void PrefetchFrameWork(FrameLink link)
    {
        switch (link)
        {
            case FrameLink.Stream:
                CachePrefetch.Object(_everyFrame);
                CachePrefetch.Object(Transform);
                CachePrefetch.Object(LoneFrameHook);
                break;
            case FrameLink.Subscriber:
                _everyFrame?.PrefetchSubscriber();
                break;
            case FrameLink.Target:
                _everyFrame?.PrefetchSubscriberTarget();
                break;
            case FrameLink.TargetWork:
                _everyFrame?.PrefetchTargetWork();
                CachePrefetch.Object(LoneFrameHook?.FrameWorkHint);
                break;
            default:
                break;
        }
    }

    internal void OnParentChanged()
    {
        NotifyAncestryChanged();
        RefreshHierarchyActivation();
    }

    internal void RefreshActivation(Behaviour behaviour) => World.UpdateActivation(behaviour);

    /// <summary>End-of-frame teardown after the destruction hooks: the object's streams and lifetime resources.</summary>
    internal void ReleaseLifetime()
    {
        _destroyed?.Publish(Unit.Default);
        _destroyed?.Complete();
        _everyFrame?.Complete();

        if (_lifetime is null)
        {
            return;
        }

        // Disposing may add more (a callback ending another subscription); walk until settled.
        for (int i = 0; i < _lifetime.Count; i++)
        {
            try
            {
                _lifetime[i].Dispose();
            }
            catch (Exception ex)
            {
                World.ReportError(ex, this);
            }
        }

        _lifetime.Clear();
    }

    /// <summary>Back to a new object's state for another life: live, active, unplaced, with no subscribers.</summary>
    internal void ResetForReuse(long creationIndex, Scene scene)
    {
        Generation++;
        CreationIndex = creationIndex;
        Scene = scene;
        IsDestroyed = false;
        IsRemoved = false;
        _activeSelf = true;
        IsActiveInTree = true;
        HasFrameHooks = false;
        LoneFrameHook = null;

        // Its behaviours are switched back on.
        ForgetTriggerInterest();
        if (_everyFrame is not null)
        {
            // The stream outlives the life: the update pass takes the object again, in its new place.
            ((IFreshState)_everyFrame).ResetFrom(_everyFrame);
            World.JoinUpdate(this);
        }

        if (_destroyed is not null)
        {
            ((IFreshState)_destroyed).ResetFrom(_destroyed);
        }

        Transform.ResetForReuse();
    }

    private void NotifyAncestryChanged()
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            _behaviours[i].OnAncestryChanged();
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.NotifyAncestryChanged();
        }
    }

    private void RefreshHierarchyActivation()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.IsActiveInTree;
        var now = _activeSelf && parentActive;
        if (now == IsActiveInTree)
        {
            return;
        }

        IsActiveInTree = now;
        // Index loops: activation hooks may add behaviours or children.
        for (int i = 0; i < _behaviours.Count; i++)
        {
            World.UpdateActivation(_behaviours[i]);
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshHierarchyActivation();
        }
    }
}
