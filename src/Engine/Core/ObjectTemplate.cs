using System.Numerics;

namespace Vexo.Engine.Core;

/// <summary>
/// A stored description of an object tree (enemies, shots, drops, turrets...). Each <see cref="Spawn"/> builds a
/// fresh tree, so references inside it point at the copy's own parts, and runs its creation hooks.
/// </summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// Builds a copy at a world position and rotation, under <paramref name="parent"/> if given. Creation hooks
    /// have run when this returns; the first-frame hooks and first update come next frame.
    /// </summary>
    public SceneObject Spawn(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject root;
        using (world.BeginCreationBatch())
        {
            root = Build(world, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
        }

        return root;
    }

    /// <summary>Creates the tree (inside a creation batch: no hook runs yet) and returns its root.</summary>
    protected abstract SceneObject Build(World world, Transform? parent);

    public override string ToString() => Name;
}
