using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Tweening;

namespace Vexo.Engine.Diagnostics;

/// <summary>
/// The live counters of one world (<see cref="World.Diagnostics"/>), for the F3 overlay, long runs and leak
/// checks. Most counts are read from where the thing is held, so they cannot drift; the host reports its own.
/// Main thread only.
/// </summary>
public sealed class EngineDiagnostics
{
    private readonly World _world;

    internal EngineDiagnostics(World world) => _world = world;

    /// <summary>Private material copies made in this world and not yet destroyed.</summary>
    public int MaterialCopies { get; private set; }

    /// <summary>Meshes the host holds on the graphics card, as it last reported.</summary>
    public int GpuMeshes { get; private set; }

    /// <summary>Mesh uploads the host has made so far, as it last reported.</summary>
    public int MeshUploads { get; private set; }

    /// <summary>The host's figures, reported once a frame by a host that draws.</summary>
    public void ReportHost(int gpuMeshes, int meshUploads)
    {
        GpuMeshes = gpuMeshes;
        MeshUploads = meshUploads;
    }

    /// <summary>Every count now. Walks the objects once; allocates nothing.</summary>
    public EngineCounters Read()
    {
        var objects = _world.Objects;
        int behaviours = 0;
        int subscriptions = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            behaviours += objects[i].Behaviours.Count;
            subscriptions += objects[i].LifetimeCount;
        }

        var physics = _world.FindSystem<PhysicsSystem>();
        return new EngineCounters(
            objects.Count,
            behaviours,
            subscriptions,
            _world.Clock.PendingTimerCount,
            _world.Routines.Count,
            _world.FindSystem<TweenSystem>()?.RunningCount ?? 0,
            physics?.BodyCount ?? 0,
            physics?.ColliderCount ?? 0,
            physics?.TriggerPairCount ?? 0,
            MaterialCopies,
            GpuMeshes,
            MeshUploads);
    }

    internal void MaterialCopied() => MaterialCopies++;

    internal void MaterialCopyDestroyed() => MaterialCopies--;
}
