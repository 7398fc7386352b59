/*
 * The public calls only set flags and queue their target; RemoveDestroyed drains the queues later,
 * in the frame's removal stage, or at once for a scene load. A removed tree first runs its end
 * hooks, then leaves its parent and the object list, is reported to the systems and is last
 * offered for reuse. Removal leaves stale entries in the object list, where an entry is current
 * only while its object's ListSlot equals its index, until CompactObjects closes the gaps.
 */
namespace Vexo.Engine.Core;

// Destroy requests and the end-of-frame removal of destroyed objects and behaviours.
public sealed partial class World
{
    /// <summary>
    /// Marks the object and its descendants destroyed now; they are removed at the end of the frame in
    /// progress (or of the next frame, when called between frames).
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        // Only the top object is queued; RemoveTree reaches its descendants through their
        // transforms.
        _destroyedObjects.Add(obj);
    }

    public void DestroyBehaviour(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.IsDestroyed = true;
        _destroyedBehaviours.Add(behaviour);
    }

    /// <summary>Destroys and removes at once every object of <paramref name="scene"/> (a scene load).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        CompactObjects();
        foreach (var obj in _objects)
        {
            if (obj.Scene == scene && !obj.IsDestroyed && obj.Transform.Parent is null)
            {
                MarkDestroyed(obj);
                _destroyedObjects.Add(obj);
            }
        }

        RemoveDestroyed();
        // Must follow the removal, which may itself park trees of the old scene.
        ReleaseParked();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            // Marked but not queued: RemoveTree ends these together with their object.
            behaviours[i].IsDestroyed = true;
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject);
        }
    }

    private void RemoveDestroyed()
    {
        // Destruction hooks may destroy more; keep going until nothing is left.
        while (_destroyedObjects.Count > 0 || _destroyedBehaviours.Count > 0)
        {
            if (_destroyedBehaviours.Count > 0)
            {
                // The loop works on a taken list, so whatever a hook destroys meanwhile is queued
                // for the next round.
                var behaviours = _behaviourScratch.TakeAll(_destroyedBehaviours);
                for (int i = 0; i < behaviours.Count; i++)
                {
                    var b = behaviours[i];
                    // If DestroyBehaviour(b) is followed by Destroy on its object, b is skipped
                    // here and ended by RemoveTree, so its hooks run once.
                    if (!b.SceneObject.IsRemoved && !b.SceneObject.IsDestroyed)
                    {
                        RemoveBehaviour(b);
                    }
                }

                _behaviourScratch.Return(behaviours);
            }

            if (_destroyedObjects.Count > 0)
            {
                var roots = _objectScratch.TakeAll(_destroyedObjects);
                for (int i = 0; i < roots.Count; i++)
                {
                    if (!roots[i].IsRemoved)
                    {
                        RemoveTree(roots[i]);
                    }
                }

                _objectScratch.Return(roots);
            }
        }

        // A quarter of the list gone (and more than a few): amortised, each removal pays for its own share.
        if (_unlistedCount > 64 && _unlistedCount * 4 > _objects.Count)
        {
            // With 65 stale entries a list of 259 is compacted (260 > 259), one of 260 is not.
            CompactObjects();
        }
    }

    private void UnlistObject(SceneObject obj)
    {
        // No index equals -1, so the entry turns stale without moving the others.
        obj.ListSlot = -1;
        _unlistedCount++;
    }

    /// <summary>Takes removed objects, and the earlier lives of reused ones, out of the object list in one pass.</summary>
    private void CompactObjects()
    {
        if (_unlistedCount == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _objects.Count; read++)
        {
            var obj = _objects[read];
            // For slots 0, -1, 2 the third object moves to index 1 and the last place is cut. A
            // reused copy's slot names its later entry, so its earlier one fails this test.
            if (obj.ListSlot == read)
            {
                obj.ListSlot = write;
                _objects[write++] = obj;
            }
        }

        _objects.RemoveRange(write, _objects.Count - write);
        _unlistedCount = 0;
    }

    private void RemoveBehaviour(Behaviour b)
    {
        // The hooks run while the behaviour is still attached to its object.
        EndBehaviour(b);
        b.SceneObject.RemoveBehaviourInternal(b);
        Routines.StopAll(b);
        foreach (var s in _behaviourRemovalSystems)
        {
            Guard(s, static (sys, x) => sys.OnBehaviourRemoved(x), b);
        }
    }

    private void RemoveTree(SceneObject root)
    {
        var tree = _objectScratch.Rent();
        // Collected before any hook runs, so all the passes below cover the same objects even if a
        // hook moves one.
        Collect(root, tree);
        foreach (var obj in tree)
        {
            var behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                EndBehaviour(behaviours[i]);
            }
        }

        root.Transform.RemoveFromParentForRemoval();
        foreach (var obj in tree)
        {
            obj.IsRemoved = true;
            UnlistObject(obj);
            obj.ReleaseLifetime();
            var behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                Routines.StopAll(behaviours[i]);
            }

            foreach (var s in _objectRemovalSystems)
            {
                Guard(s, static (sys, o) => sys.OnObjectRemoved(o), obj);
            }
        }

        foreach (var obj in tree)
        {
            // A separate pass, because a system's removal hook might spawn and must not be handed
            // a tree only partly torn down.
            TryPark(obj);
        }

        _objectScratch.Return(tree);
    }

    private void EndBehaviour(Behaviour b)
    {
        if (!b.Created)
        {
            return;
        }

        if (b.ActivationNotified)
        {
            // Cleared before the call, so deactivation is not reported twice; Guard catches a
            // failure, and OnDestroyed still follows.
            b.ActivationNotified = false;
            Guard(b, static (x, _) => x.OnDeactivated(), 0);
        }

        Guard(b, static (x, _) => x.OnDestroyed(), 0);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        // Parents go in ahead of their children, which sets the order of the end hooks.
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into);
        }
    }
}
