using System.Reflection;

namespace Vexo.Engine.Core;

// Creating objects, attaching behaviours, creation hooks and scene searches.
public sealed partial class World
{
    /// <summary>Creates an empty, active object in the active scene (or under <paramref name="parent"/>, in its scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, ++_creationCounter)
        {
            Scene = parent?.SceneObject.Scene ?? Scenes.Active,
        };
        ListObject(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        return obj;
    }

    /// <summary>
    /// Defers creation hooks until the batch ends, so that a whole tree (a scene, a template copy) is built and
    /// its fields and references set before any hook runs. Batches nest.
    /// </summary>
    public CreationBatch BeginCreationBatch()
    {
        _batchDepth++;
        return new CreationBatch(this);
    }

    /// <summary>The first active, enabled behaviour of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class => Search<T>(null);

    /// <summary>
    /// Adds every active, enabled behaviour of type <typeparamref name="T"/> in the loaded scenes to
    /// <paramref name="results"/> (not cleared first), in creation order.
    /// </summary>
    public void FindAll<T>(List<T> results) where T : class => Search(results);

    // With no list, stops at the first match. Indexed loops: searches run in per-frame code and must not box an
    // enumerator per object.
    private T? Search<T>(List<T>? results) where T : class
    {
        for (int o = 0; o < _objects.Count; o++)
        {
            var obj = _objects[o];
            if (obj.ListSlot != o || obj.IsDestroyed || !obj.IsActiveInTree)
            {
                continue;
            }

            var behaviours = obj.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not T t || !behaviours[i].Created || !behaviours[i].IsEnabledAndActive)
                {
                    continue;
                }

                if (results is null)
                {
                    return t;
                }

                results.Add(t);
            }
        }

        return null;
    }

    // Appended at the end: creation order.
    private void ListObject(SceneObject obj)
    {
        obj.ListSlot = _objects.Count;
        _objects.Add(obj);
    }

    internal Behaviour AttachBehaviour(SceneObject obj, Behaviour behaviour)
    {
        if (obj.IsRemoved)
        {
            throw new InvalidOperationException($"'{obj.Name}' has been removed; behaviours cannot be added to it.");
        }

        behaviour.SceneObject = obj;
        behaviour.CreationIndex = ++_creationCounter;
        behaviour.HasFrameHook = FrameHookCache.GetOrAdd(behaviour.GetType(), static t =>
            t.GetMethod(nameof(Behaviour.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Behaviour));
        obj.AddBehaviourInternal(behaviour);
        _pendingStart.Add(new PendingStart(behaviour, behaviour.CreationIndex));
        if (_batchDepth > 0)
        {
            _pendingCreation.Add(behaviour);
        }
        else
        {
            RunCreation(behaviour);
        }

        return behaviour;
    }

    internal void UpdateActivation(Behaviour behaviour)
    {
        if (!behaviour.Created)
        {
            return;
        }

        bool active = behaviour.IsEnabledAndActive;
        if (active == behaviour.ActivationNotified)
        {
            return;
        }

        behaviour.ActivationNotified = active;
        if (active)
        {
            if (behaviour.AwaitsActivation)
            {
                ReturnToFirstFrame(behaviour);
            }

            Guard(behaviour, static (b, _) => b.OnActivated(), 0);
        }
        else
        {
            Guard(behaviour, static (b, _) => b.OnDeactivated(), 0);
        }
    }

    internal void EndCreationBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Hooks may create more objects; those run their own hooks at once (the batch is closed).
        var pending = _behaviourScratch.TakeAll(_pendingCreation);
        for (int i = 0; i < pending.Count; i++)
        {
            RunCreation(pending[i]);
        }

        _behaviourScratch.Return(pending);
    }

    private void RunCreation(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.Created = true;
        Guard(behaviour, static (b, _) => b.OnCreated(), 0);
        if (!behaviour.IsDestroyed)
        {
            UpdateActivation(behaviour);
        }
    }
}
