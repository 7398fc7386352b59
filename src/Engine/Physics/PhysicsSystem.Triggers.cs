using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Vexo.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Pairs seen in this step, in the order the filter met them (a pair may come twice), and the pairs of the
    // last step without repeats, each list with the set of its keys. Only the pairs that changed are sorted (to
    // deliver them in pair order): the thousands that merely go on overlapping are hashed, not sorted, each step.
    private List<TriggerPair> _currentPairs = [];
    private HashSet<ulong> _currentKeys = [];
    private List<TriggerPair> _previousPairs = [];
    private HashSet<ulong> _previousKeys = [];
    private readonly List<TriggerPair> _changed = [];
    private static readonly Comparison<TriggerPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private static bool IsValid(in TriggerPair pair) =>
        pair.A.PhysicsId == pair.IdA && pair.B.PhysicsId == pair.IdB && !pair.A.IsDestroyed && !pair.B.IsDestroyed;

    /// <summary>Runs inside the step: records a trigger overlap for delivery after it. Nothing else may happen here.</summary>
    private void Record(Collider a, Collider b)
    {
        if (b.PhysicsId < a.PhysicsId)
        {
            (a, b) = (b, a);
        }

        _currentPairs.Add(new TriggerPair(a, b));
    }

    /// <summary>
    /// Exits (pairs no longer overlapping) go out first, then enters, each in pair order. A pair whose collider
    /// left the world or was destroyed reports nothing. Receivers run one after the other; a pair is checked
    /// once before its delivery, so both sides hear of it even when the first side's handler ends the other.
    /// </summary>
    private void DeliverTriggers()
    {
        DropRepeats();
        DeliverChanged(_previousPairs, _currentKeys, enter: false);
        DeliverChanged(_currentPairs, _previousKeys, enter: true);

        // The current pairs become the previous ones; the old ones are cleared and refilled by the next step.
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
        _currentKeys.Clear();
        _currentPairs.Clear();
    }

    /// <summary>Keeps the first of each pair met more than once this step, and fills the set of this step's keys.</summary>
    private void DropRepeats()
    {
        var pairs = CollectionsMarshal.AsSpan(_currentPairs);
        int write = 0;
        for (int read = 0; read < pairs.Length; read++)
        {
            if (_currentKeys.Add(pairs[read].Key))
            {
                pairs[write++] = pairs[read];
            }
        }

        _currentPairs.RemoveRange(write, pairs.Length - write);
    }

    /// <summary>Delivers, in key order, each valid pair of <paramref name="pairs"/> whose key <paramref name="others"/> lacks.</summary>
    private void DeliverChanged(List<TriggerPair> pairs, HashSet<ulong> others, bool enter)
    {
        _changed.Clear();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (!others.Contains(pairs[i].Key))
            {
                _changed.Add(pairs[i]);
            }
        }

        _changed.Sort(ByKey);
        for (int i = 0; i < _changed.Count; i++)
        {
            var pair = _changed[i];
            if (IsValid(pair))
            {
                Deliver(World, pair.A, pair.B, enter);
                Deliver(World, pair.B, pair.A, enter);
            }
        }

        _changed.Clear();
    }

    private static void Deliver(Core.World world, Collider receiver, Collider other, bool enter)
    {
        var behaviours = receiver.SceneObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Created || !b.IsEnabledAndActive)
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

            // Colliders without a body never meet each other (the broad phase offers such pairs only now and
            // then, when one of them is moved).
            if (sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
            {
                return false;
            }

            if (Touches(sa, sb))
            {
                system.Record(a, b);
            }

            return false;
        }

        private static bool Touches(ColliderShape sa, ColliderShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba.EnableCcd || bb.EnableCcd)
            {
                // Fast bodies: anything met during this step counts, not only what overlaps at its start.
                if (QuickOverlap.TrySweep(sa, sb, (Vector3)ba.Velocity * FixedStep, (Vector3)bb.Velocity * FixedStep, out bool hits))
                {
                    return hits;
                }

                return NarrowPhase.Sweep(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position, ba.Velocity, bb.Velocity,
                    out _, out _, out _, out float lambda) && lambda <= FixedStep;
            }

            if (QuickOverlap.TryTest(sa, sb, out bool overlaps))
            {
                return overlaps;
            }

            return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
        }
    }
}
