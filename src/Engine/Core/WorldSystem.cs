namespace Vexo.Engine.Core;

/// <summary>
/// An engine module that takes part in the frame loop (physics, tweens and the like). A world holds at most
/// one instance of each system type, created on first request. A system runs in the stages it declares, at
/// the stage's fixed place in the frame (<see cref="FrameStage"/>), whenever it was created; systems that
/// share a stage run in the order they were created.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>The frame stages this system runs in; read once, when the world creates it.</summary>
    protected internal virtual IReadOnlyList<FrameStage> Stages => [];

    /// <summary>Runs once, when the world creates the system.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>One of <see cref="Stages"/>, with the frame's scaled time in seconds (the last frame's before the clock stage).</summary>
    protected internal virtual void OnStage(FrameStage stage, float deltaTime)
    {
    }

    /// <summary>Removal stage: an object taken out of the world, after its destruction hooks and lifetime resources.</summary>
    protected internal virtual void OnObjectRemoved(SceneObject obj)
    {
    }

    /// <summary>Removal stage: a single behaviour taken out while its object lives on.</summary>
    protected internal virtual void OnBehaviourRemoved(Behaviour behaviour)
    {
    }
}
