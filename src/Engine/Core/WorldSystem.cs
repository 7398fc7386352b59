namespace Vexo.Engine.Core;

/// <summary>
/// An engine module that takes part in the frame loop (physics, tweens and the like). A world holds at most
/// one instance of each system type, created on first request; systems run in the order they were created.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Runs once, when the world creates the system.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Stage 4: the physics stage, with the frame's scaled time in seconds.</summary>
    protected internal virtual void OnPhysicsStage(float deltaTime)
    {
    }

    /// <summary>Stage 6: tweens and other motion, with the frame's scaled time in seconds.</summary>
    protected internal virtual void OnMotionStage(float deltaTime)
    {
    }

    /// <summary>Stage 7: an object taken out of the world, after its destruction hooks and lifetime resources.</summary>
    protected internal virtual void OnObjectRemoved(SceneObject obj)
    {
    }

    /// <summary>Stage 7: a single behaviour taken out while its object lives on.</summary>
    protected internal virtual void OnBehaviourRemoved(Behaviour behaviour)
    {
    }
}
