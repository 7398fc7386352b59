namespace Vexo.Engine.Core;

// Reuse of spawned trees: a removed copy of a reusable template is parked, and the next spawn of that template
// takes it back instead of building a new one. The game cannot tell: the copy comes back with the template's
// values and its engine state new, and runs every hook a new copy runs.
public sealed partial class World
{
    private readonly Dictionary<ObjectTemplate, Queue<SpawnedTree>> _parked = [];

    /// <summary>Copies waiting for reuse, over every template.</summary>
    internal int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (var queue in _parked.Values)
            {
                n += queue.Count;
            }

            return n;
        }
    }

    /// <summary>A parked copy of <paramref name="template"/> brought back to a new copy's state, or null; inside the spawn's creation batch.</summary>
    internal SceneObject? TryRevive(ObjectTemplate template, Transform? parent)
    {
        if (!_parked.TryGetValue(template, out var queue) || queue.Count == 0)
        {
            return null;
        }

        var tree = queue.Dequeue();
        var scene = parent?.SceneObject.Scene ?? Scenes.Active;
        int next = 0;
        var behaviours = tree.Behaviours;
        foreach (var obj in tree.Objects)
        {
            // Numbers in the order a new build hands them out: an object, then its behaviours.
            obj.ResetForReuse(++_creationCounter, scene);
            ListObject(obj);
            int count = obj.Behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = behaviours[next++];
                FreshState.For(b.GetType()).Reset(b);
                b.ResetForReuse(++_creationCounter);
                _pendingStart.Add(new PendingStart(b, b.CreationIndex));
                _pendingCreation.Add(b);
            }
        }

        var root = tree.Root;
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        template.Rewrite(tree);
        return root;
    }

    // Called for each removed object once its whole tree is torn down.
    private void TryPark(SceneObject obj)
    {
        var tree = obj.SpawnedTree;
        if (tree is null || tree.Root != obj)
        {
            return;
        }

        obj.Transform.RemoveFromParentForRemoval();
        if (!tree.DetachForeignAndCheckShape())
        {
            // Changed since its build (a part destroyed, moved away or added): it is let go like any other.
            foreach (var member in tree.Objects)
            {
                if (member.SpawnedTree == tree)
                {
                    member.SpawnedTree = null;
                }
            }

            return;
        }

        if (!_parked.TryGetValue(tree.Template, out var queue))
        {
            queue = new Queue<SpawnedTree>();
            _parked.Add(tree.Template, queue);
        }

        queue.Enqueue(tree);
    }

    /// <summary>A scene load lets every parked copy go: the next level's templates are other objects.</summary>
    private void ReleaseParked()
    {
        foreach (var queue in _parked.Values)
        {
            foreach (var tree in queue)
            {
                foreach (var member in tree.Objects)
                {
                    member.SpawnedTree = null;
                }
            }
        }

        _parked.Clear();
    }
}
