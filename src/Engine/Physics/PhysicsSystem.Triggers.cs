using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Vexo.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Pairs seen in this step, in the order the filter met them (a pair may come twice), and the pairs of
    // the last step, sorted by key without repeats. Keys and pairs are kept side by side for sorting.
    private List<ulong> _currentKeys = [];
    private List<TriggerPair> _currentPairs = [];
    private List<ulong> _previousKeys = [];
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
        _currentKeys.Add(pair.Key);
        _currentPairs.Add(pair);
    }

    /// <summary>
    /// Exits (pairs no longer overlapping) go out first, then enters, each in pair order. A pair whose collider
    /// left the world or was destroyed reports nothing. Receivers run one after the other; a pair is checked
    /// once before its delivery, so both sides hear of it even when the first side's handler ends the other.
    /// </summary>
    private void DeliverTriggers()
    {
        SortCurrent();
        DeliverUnmatched(World, _previousKeys, _previousPairs, _currentKeys, enter: false);
        DeliverUnmatched(World, _currentKeys, _currentPairs, _previousKeys, enter: true);

        // The current pairs become the previous ones; the old lists are cleared and refilled by the next step.
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
        _currentKeys.Clear();
        _currentPairs.Clear();
    }

    /// <summary>
    /// Delivers each valid pair of <paramref name="keys"/> whose key <paramref name="others"/> lacks; both lists
    /// are sorted, so they are walked side by side.
    /// </summary>
    private static void DeliverUnmatched(Core.World world, List<ulong> keys, List<TriggerPair> pairs, List<ulong> others, bool enter)
    {
        int k = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            ulong key = keys[i];
            while (k < others.Count && others[k] < key)
            {
                k++;
            }

            if ((k == others.Count || others[k] != key) && IsValid(pairs[i]))
            {
                var pair = pairs[i];
                Deliver(world, pair.A, pair.B, enter);
                Deliver(world, pair.B, pair.A, enter);
            }
        }
    }

    /// <summary>Sorts this step's pairs by key and drops repeats.</summary>
    private void SortCurrent()
    {
        var keys = CollectionsMarshal.AsSpan(_currentKeys);
        var pairs = CollectionsMarshal.AsSpan(_currentPairs);
        keys.Sort(pairs);
        int write = 0;
        for (int read = 0; read < keys.Length; read++)
        {
            if (write > 0 && keys[read] == keys[write - 1])
            {
                continue;
            }

            keys[write] = keys[read];
            pairs[write] = pairs[read];
            write++;
        }

        _currentKeys.RemoveRange(write, keys.Length - write);
        _currentPairs.RemoveRange(write, pairs.Length - write);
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
