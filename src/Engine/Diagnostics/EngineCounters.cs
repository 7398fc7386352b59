namespace Vexo.Engine.Diagnostics;

/// <summary>
/// What one world holds at one moment, read in one go (<see cref="EngineDiagnostics.Read"/>): the figures a leak
/// shows up in. Between frames every count is of live things only; objects destroyed during a frame are counted
/// until its removal stage.
/// </summary>
/// <param name="SceneObjects">Scene objects not yet removed.</param>
/// <param name="Behaviours">Behaviours on those objects.</param>
/// <param name="ObjectSubscriptions">Subscriptions and other resources tied to an object's lifetime, waiting for it to go.</param>
/// <param name="Timers">Game-clock timers scheduled to fire (one-shot, periodic, throttle windows).</param>
/// <param name="Routines">Routines running.</param>
/// <param name="Tweens">Tweens running.</param>
/// <param name="PhysicsBodies">Rigid bodies in the physics world.</param>
/// <param name="Colliders">Colliders in the physics world, on bodies or static.</param>
/// <param name="TriggerPairs">Trigger pairs overlapping after the last physics step.</param>
/// <param name="MaterialCopies">Private material copies made and not yet destroyed.</param>
/// <param name="GpuMeshes">Meshes the host holds on the graphics card (0 without one).</param>
/// <param name="MeshUploads">Mesh uploads the host has made so far; it stops growing once every mesh is up.</param>
public readonly record struct EngineCounters(
    int SceneObjects,
    int Behaviours,
    int ObjectSubscriptions,
    int Timers,
    int Routines,
    int Tweens,
    int PhysicsBodies,
    int Colliders,
    int TriggerPairs,
    int MaterialCopies,
    int GpuMeshes,
    int MeshUploads)
{
    /// <summary>Each count the larger of the two: the running maxima of a long run.</summary>
    public static EngineCounters Max(in EngineCounters a, in EngineCounters b) => Combine(a, b, static (x, y) => Math.Max(x, y));

    /// <summary>Each count the smaller of the two: the floors a long run falls back to.</summary>
    public static EngineCounters Min(in EngineCounters a, in EngineCounters b) => Combine(a, b, static (x, y) => Math.Min(x, y));

    private static EngineCounters Combine(in EngineCounters a, in EngineCounters b, Func<int, int, int> pick) => new(
        pick(a.SceneObjects, b.SceneObjects),
        pick(a.Behaviours, b.Behaviours),
        pick(a.ObjectSubscriptions, b.ObjectSubscriptions),
        pick(a.Timers, b.Timers),
        pick(a.Routines, b.Routines),
        pick(a.Tweens, b.Tweens),
        pick(a.PhysicsBodies, b.PhysicsBodies),
        pick(a.Colliders, b.Colliders),
        pick(a.TriggerPairs, b.TriggerPairs),
        pick(a.MaterialCopies, b.MaterialCopies),
        pick(a.GpuMeshes, b.GpuMeshes),
        pick(a.MeshUploads, b.MeshUploads));
}
