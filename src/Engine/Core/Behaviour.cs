using System.Collections;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a scene object. The world calls the hooks on the main thread in the
/// order written down in <see cref="World"/>: creation, activation, first frame, every frame, triggers,
/// pause changes, deactivation and destruction.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private SceneObject _sceneObject = null!;
    // The object's transform, held here too: walkers and animations reach it every frame, and the object need not be touched for it.
    private Transform _transform = null!;

    /// <summary>The object this behaviour is attached to; set before the creation hook runs.</summary>
    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value.Transform;
        }
    }

    public Transform Transform => _transform;

    public World World => SceneObject.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // A receiver switched off hears nothing.
            SceneObject.ForgetTriggerInterest();
            SceneObject.RefreshActivation(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsEnabledAndActive => _enabled && !IsDestroyed && SceneObject.IsActiveInTree;

    /// <summary>True from the moment <see cref="Destroy"/> is called on it or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool ActivationNotified { get; set; }

    /// <summary>Inactive at its first-frame turn, it left the world's first-frame list; activation puts it back.</summary>
    internal bool AwaitsActivation { get; set; }

    internal long CreationIndex { get; set; }

    internal bool HasFrameHook { get; set; }

    /// <summary>Routines of this behaviour in the world's runner, ended or not, until the runner drops them.</summary>
    internal int RoutineCount { get; set; }

    /// <summary>The engine's part of a reused behaviour's reset (its own fields are <see cref="FreshState"/>'s).</summary>
    internal void ResetForReuse(long creationIndex)
    {
        _enabled = true;
        IsDestroyed = false;
        Created = false;
        Started = false;
        ActivationNotified = false;
        AwaitsActivation = false;
        CreationIndex = creationIndex;
        FrameWorkHint = null;
    }

    /// <summary>
    /// Names the one object besides itself that this behaviour's per-frame callbacks read (a view names its model),
    /// or none with null. Only a hint for loading it ahead, which changes nothing else; a plain field, so that the
    /// update pass reads it for thousands of objects a frame without running any behaviour's code.
    /// </summary>
    protected void SetFrameWorkHint(object? reached) => FrameWorkHint = reached;

    /// <summary>Destroys this behaviour alone at the end of the frame.</summary>
    public void Destroy() => World.DestroyBehaviour(this);

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();

    /// <summary>Set and not destroyed: the test every reference to a behaviour gets before use.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Behaviour? behaviour) => behaviour is { IsDestroyed: false };

    /// <summary>Builds a copy of <paramref name="template"/> in this behaviour's world.</summary>
    public SceneObject Spawn(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Spawn(World, position, rotation, parent);

    /// <summary>
    /// Starts a routine stepped by the frame loop; it runs at once up to its first yield. Yield null to wait one
    /// frame, an <see cref="IRoutineWait"/> (<see cref="WaitUntil"/>, <see cref="WaitSeconds"/>) to wait on it, or
    /// another enumerator to run it to its end first.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Runs when the object is created (scene load or template copy), before its first frame.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs each time the behaviour becomes active and enabled, right after creation if it already is.</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Runs each time the behaviour stops being active and enabled, and before destruction.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>
    /// Runs once, early in the first frame after creation in which the behaviour is active and enabled, before
    /// its first <see cref="OnFrame"/>.
    /// </summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while active and enabled, after physics and before tweens.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>
    /// Runs after the physics step in which a collider of this object began to overlap <paramref name="other"/>,
    /// at least one of them a trigger; once per pair. Only pairs that some receiver on either object hears are
    /// reported: declare what this hook acts on with <see cref="HearsTriggersFromAttribute"/>.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Runs after the physics step in which that overlap ended. Destroying or deactivating either object reports
    /// no exit.
    /// </summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The application went into pause (true) or came back (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>
    /// The one object besides itself that this behaviour's per-frame callbacks read, when one stands out (a view's
    /// model; see <see cref="SetFrameWorkHint"/>): the update pass asks the processor to start loading it a step
    /// before the callbacks run. Null names none.
    /// </summary>
    internal object? FrameWorkHint { get; private set; }

    /// <summary>The object or one of its ancestors moved to another parent (engine modules that cache hierarchy facts).</summary>
    internal virtual void OnAncestryChanged()
    {
    }

    /// <summary>The object's trigger interest is to be worked out again (engine modules that keep a copy of it).</summary>
    internal virtual void OnTriggerInterestForgotten()
    {
    }

    /// <summary>Runs at the end of the frame in which the behaviour or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }
}
