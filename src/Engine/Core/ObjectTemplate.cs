using System.Numerics;
using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Core;

/// <summary>
/// A stored description of an object tree (enemies, shots, drops, turrets...). Each <see cref="Spawn"/> gives a
/// copy of its own, so references inside it point at the copy's own parts, and runs its creation hooks. A copy
/// of a template the engine knows how to write again may be an earlier, removed copy brought back to the state
/// of a new one; nothing a game sees tells the two apart.
/// </summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name)
    {
        Name = name;
    }

    // Made on the first subscription: most templates are never watched, and a spawn then publishes nothing.
    private Publisher<SceneObject>? _spawned;

    public string Name { get; }

    /// <summary>
    /// Each copy as <see cref="Spawn"/> returns it, its creation hooks run: for hosts and tools that follow what
    /// a level makes (a benchmark's stand-in player sweeping up drops) without searching the world for it.
    /// </summary>
    public Observable<SceneObject> Spawned => _spawned ??= new Publisher<SceneObject>();

    /// <summary>
    /// Builds a copy at a world position and rotation, under <paramref name="parent"/> if given. Creation hooks
    /// have run when this returns; the first-frame hooks and first update come next frame.
    /// </summary>
    public SceneObject Spawn(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject root;
        using (world.BeginCreationBatch())
        {
            root = world.TryRevive(this, parent) ?? BuildCopy(world, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
        }

        _spawned?.Publish(root);
        return root;
    }

    /// <summary>True when removed copies may be written again instead of built anew.</summary>
    internal virtual bool IsReusable => false;

    /// <summary>Builds a reusable copy; <paramref name="state"/> is what <see cref="Rewrite"/> needs of it later.</summary>
    internal virtual SceneObject BuildReusable(World world, Transform? parent, out object? state)
    {
        state = null;
        return Build(world, parent);
    }

    /// <summary>Writes a parked copy's names, placements, flags and fields as a build writes them (no hook has run).</summary>
    internal virtual void Rewrite(SpawnedTree tree) => throw new NotSupportedException($"Template '{Name}' is not reusable.");

    /// <summary>Creates the tree (inside a creation batch: no hook runs yet) and returns its root.</summary>
    protected abstract SceneObject Build(World world, Transform? parent);

    public override string ToString() => Name;

    private SceneObject BuildCopy(World world, Transform? parent)
    {
        if (!IsReusable)
        {
            return Build(world, parent);
        }

        var root = BuildReusable(world, parent, out var state);
        SpawnedTree.Record(this, root, state);
        return root;
    }
}
