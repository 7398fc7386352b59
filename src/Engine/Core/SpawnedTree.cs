namespace Vexo.Engine.Core;

/// <summary>
/// One build of a reusable template, as it left the build: its objects in hierarchy order with their parents,
/// and each object's behaviours. A tree is parked for reuse only while it still has exactly this shape.
/// </summary>
internal sealed class SpawnedTree
{
    private readonly int[] _parents;
    private readonly int[] _behaviourCounts;

    private SpawnedTree(ObjectTemplate template, SceneObject[] objects, int[] parents, Behaviour[] behaviours, int[] behaviourCounts, object? templateState)
    {
        Template = template;
        Objects = objects;
        _parents = parents;
        Behaviours = behaviours;
        _behaviourCounts = behaviourCounts;
        TemplateState = templateState;
    }

    public ObjectTemplate Template { get; }

    /// <summary>The root first, then every descendant in hierarchy order.</summary>
    public SceneObject[] Objects { get; }

    /// <summary>Each object's behaviours in turn, in the objects' order.</summary>
    public Behaviour[] Behaviours { get; }

    /// <summary>What the template needs to write the tree again (its own indexes of the parts).</summary>
    public object? TemplateState { get; }

    public SceneObject Root => Objects[0];

    /// <summary>Records the tree under <paramref name="root"/> as built, before any hook has run.</summary>
    public static SpawnedTree Record(ObjectTemplate template, SceneObject root, object? templateState)
    {
        var objects = new List<SceneObject>();
        var parents = new List<int>();
        Walk(root, -1, objects, parents);
        var counts = new int[objects.Count];
        var behaviours = new List<Behaviour>();
        for (int i = 0; i < objects.Count; i++)
        {
            counts[i] = objects[i].Behaviours.Count;
            behaviours.AddRange(objects[i].Behaviours);
        }

        var tree = new SpawnedTree(template, [.. objects], [.. parents], [.. behaviours], counts, templateState);
        foreach (var obj in objects)
        {
            obj.SpawnedTree = tree;
        }

        return tree;
    }

    /// <summary>
    /// True when the removed tree still has the shape it was built with: the same objects under the same parents
    /// in the same order, each with the same behaviours. Objects parented into it from elsewhere, removed with
    /// it, are let go here.
    /// </summary>
    public bool DetachForeignAndCheckShape()
    {
        int behaviour = 0;
        for (int i = 0; i < Objects.Length; i++)
        {
            var obj = Objects[i];
            if (!obj.IsRemoved || obj.SpawnedTree != this)
            {
                return false;
            }

            if (i > 0 && obj.Transform.Parent != Objects[_parents[i]].Transform)
            {
                return false;
            }

            var own = obj.Behaviours;
            if (own.Count != _behaviourCounts[i])
            {
                return false;
            }

            for (int k = 0; k < own.Count; k++)
            {
                if (own[k] != Behaviours[behaviour++])
                {
                    return false;
                }
            }

            var children = obj.Transform.Children;
            for (int k = children.Count - 1; k >= 0; k--)
            {
                var child = children[k];
                if (child.SceneObject.SpawnedTree != this)
                {
                    child.RemoveFromParentForRemoval();
                }
            }
        }

        // Every member sits under its recorded parent; the children's order must be the build's too.
        for (int p = 0; p < Objects.Length; p++)
        {
            var children = Objects[p].Transform.Children;
            int k = 0;
            for (int i = p + 1; i < Objects.Length; i++)
            {
                if (_parents[i] == p && (k >= children.Count || children[k++] != Objects[i].Transform))
                {
                    return false;
                }
            }

            if (k != children.Count)
            {
                return false;
            }
        }

        return true;
    }

    private static void Walk(SceneObject obj, int parent, List<SceneObject> objects, List<int> parents)
    {
        int index = objects.Count;
        objects.Add(obj);
        parents.Add(parent);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, index, objects, parents);
        }
    }
}
