using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Vexo.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private HashSet<ulong> _currentKeys = [];
    private List<TriggerPair> _currentPairs = [];
    private HashSet<ulong> _previousKeys = [];
    private List<TriggerPair> _previousPairs = [];

    private static bool IsValid(in TriggerPair pair) =>
        pair.A.PhysicsId == pair.IdA && pair.B.PhysicsId == pair.IdB && !pair.A.IsDestroyed && !pair.B.IsDestroyed;

    /// <summary>Runs inside the step: records a trigger overlap for delivery after it. Nothing else may happen here.</summary>
    private void Record(Collider a, Collider b)
    {
        if (b.PhysicsId < a.PhysicsId)
        {
            (a, b) = (b, a);
        }

        var pair = new TriggerPair(a, b);
        if (_currentKeys.Add(pair.Key))
        {
            _currentPairs.Add(pair);
        }
    }

    /// <summary>
    /// Exits (pairs no longer overlapping) go out first, then enters, each in pair order. A pair whose collider
    /// left the world or was destroyed reports nothing. Receivers run one after the other; a pair is checked
    /// once before its delivery, so both sides hear of it even when the first side's handler ends the other.
    /// </summary>
    private void DeliverTriggers()
    {
        CollectionsMarshal.AsSpan(_currentPairs).Sort(default(TriggerPair.Order));
        var world = World;
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (!_currentKeys.Contains(pair.Key) && IsValid(pair))
            {
                Deliver(world, pair.A, pair.B, enter: false);
                Deliver(world, pair.B, pair.A, enter: false);
            }
        }

        for (int i = 0; i < _currentPairs.Count; i++)
        {
            var pair = _currentPairs[i];
            if (!_previousKeys.Contains(pair.Key) && IsValid(pair))
            {
                Deliver(world, pair.A, pair.B, enter: true);
                Deliver(world, pair.B, pair.A, enter: true);
            }
        }

        // The current set becomes the previous one; the old previous is cleared and refilled by the next step.
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
    }

    private static void Deliver(Core.World world, Collider receiver, Collider other, bool enter)
    {
        var behaviours = receiver.SceneObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Created || !b.IsActiveAndEnabled)
            {
                continue;
            }

            if (enter)
            {
                world.DeliverTriggerEnter(b, other);
            }
            else
            {
                world.DeliverTriggerExit(b, other);
            }
        }
    }

    private sealed class TriggerFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb)
            {
                return true;
            }

            var a = sa.Collider;
            var b = sb.Collider;
            if (a.IsDestroyed || b.IsDestroyed)
            {
                // Destroyed this frame, removed at its end: already out of every contact.
                return false;
            }

            if (!a.IsTrigger && !b.IsTrigger)
            {
                return true;
            }

            if (Touches(sa, sb))
            {
                system.Record(a, b);
            }

            return false;
        }

        private static bool Touches(RigidBodyShape sa, RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba.EnableCcd || bb.EnableCcd)
            {
                // Fast bodies: anything met during this step counts, not only what overlaps at its start.
                return NarrowPhase.Sweep(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position, ba.Velocity, bb.Velocity,
                    out _, out _, out _, out float lambda) && lambda <= FixedStep;
            }

            return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
        }
    }
}
