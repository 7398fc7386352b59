using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Pairs seen in this step, in the order the grid met them, and the pairs of the last step, sorted by key
    // without repeats. Sorting this step's pairs too makes what changed fall out of one merge of the two lists,
    // with no hashing of the thousands of pairs that merely go on overlapping.
    private List<TriggerPair> _currentPairs = [];
    private List<TriggerPair> _previousPairs = [];
    private readonly TriggerPairSorter _sorter = new();
    private readonly List<TriggerPair> _exits = new(64);
    private readonly List<TriggerPair> _enters = new(64);

    // Slack on every box of the trigger pairing, world units.
    private const float BoundsSlack = 1e-3f;

    private readonly BoxGrid _grid = new();

    // Which colliders each object's receivers act on: the grid skips the pairs nobody would hear.
    private readonly TriggerInterest _interest = new();

    // The collider of each box in the grid, by box index, for this step's pairing.
    private Collider[] _boxColliders = new Collider[64];
    private PlacedShape[] _boxPlaced = new PlacedShape[64];
    private int[] _boxIds = new int[64];
    private int _gatheredTriggers;

    private static bool IsValid(in TriggerPair pair) =>
        pair.A.PhysicsId == pair.IdA && pair.B.PhysicsId == pair.IdB && !pair.A.IsDestroyed && !pair.B.IsDestroyed;

    /// <summary>Records a trigger overlap for delivery after the step. Nothing else may happen here.</summary>
    private void Record(Collider a, int idA, Collider b, int idB)
    {
        _currentPairs.Add(idA < idB ? new TriggerPair(a, idA, b, idB) : new TriggerPair(b, idB, a, idA));
    }

    /// <summary>
    /// Exits (pairs no longer overlapping) go out first, then enters, each in pair order. A pair whose collider
    /// left the world or was destroyed reports nothing. Receivers run one after the other; a pair is checked
    /// once before its delivery, so both sides hear of it even when the first side's handler ends the other.
    /// </summary>
    private void DeliverTriggers()
    {
        _sorter.Sort(_currentPairs);
        DropRepeats();
        FindChanges();
        DeliverAll(_exits, enter: false);
        DeliverAll(_enters, enter: true);

        // The current pairs become the previous ones; the old ones are cleared and refilled by the next step.
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
        _currentPairs.Clear();
    }

    /// <summary>Keeps one of each pair met more than once this step (a step that failed may have left some behind).</summary>
    private void DropRepeats()
    {
        var pairs = CollectionsMarshal.AsSpan(_currentPairs);
        if (pairs.Length < 2)
        {
            return;
        }

        int write = 1;
        for (int read = 1; read < pairs.Length; read++)
        {
            if (pairs[read].Key != pairs[write - 1].Key)
            {
                pairs[write++] = pairs[read];
            }
        }

        _currentPairs.RemoveRange(write, pairs.Length - write);
    }

    /// <summary>Merges the last step's pairs with this step's, both in key order: the exits and the enters come out in key order.</summary>
    private void FindChanges()
    {
        // What a failed delivery left goes.
        _exits.Clear();
        _enters.Clear();
        var previous = CollectionsMarshal.AsSpan(_previousPairs);
        var current = CollectionsMarshal.AsSpan(_currentPairs);
        int p = 0;
        int c = 0;
        while (p < previous.Length && c < current.Length)
        {
            ulong before = previous[p].Key;
            ulong now = current[c].Key;
            if (before < now)
            {
                _exits.Add(previous[p++]);
            }
            else if (now < before)
            {
                _enters.Add(current[c++]);
            }
            else
            {
                p++;
                c++;
            }
        }

        for (; p < previous.Length; p++)
        {
            _exits.Add(previous[p]);
        }

        for (; c < current.Length; c++)
        {
            _enters.Add(current[c]);
        }
    }

    /// <summary>Delivers each still valid pair of <paramref name="pairs"/> to both sides, then forgets them.</summary>
    private void DeliverAll(List<TriggerPair> pairs, bool enter)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (IsValid(pair))
            {
                Deliver(World, pair.A, pair.B, enter);
                Deliver(World, pair.B, pair.A, enter);
            }
        }

        pairs.Clear();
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

    /// <summary>
    /// Takes a collider into this step's trigger pairing, in the same pass as its sync while it is at hand: placed
    /// where the step starts (a body's where the last step left it, a collider without one where its transform is)
    /// and put into the grid, unless none of its pairs could be heard: what it carries nobody hears, and it hears
    /// nothing carried (<paramref name="heard"/> and <paramref name="carried"/> are over every collider in the
    /// world). Such a collider's partners would be left out too, so the grid pairs exactly as with everything in it.
    /// </summary>
    private void Gather(Collider c, ulong hears, ulong carries, ulong heard, ulong carried)
    {
        if (c.Shape is null || c.IsDestroyed)
        {
            // Out of the world (vanished), or destroyed this frame and removed at its end.
            return;
        }

        if (TriggerInterest.Heard(hears, carries, heard, carried))
        {
            Place(c, hears, carries);
        }
    }

    private void Place(Collider c, ulong hears, ulong carries)
    {
        var role = c.IsTrigger ? BoxRole.Reports : BoxRole.None;
        long group = 0;
        PlacedShape placed;
        if (c.CarrierIndex >= 0)
        {
            ref readonly var pose = ref _poses[c.CarrierIndex];
            placed = PlacedShape.In(c.Dimensions, pose.Position, pose.Orientation, c.ShapePosition, c.ShapeRotation, pose.Motion, pose.Swept);

            // The colliders of one body never pair; a body's place in the list tells it from the others this step.
            group = c.CarrierIndex + 1;
        }
        else
        {
            placed = PlacedShape.In(c.Dimensions, c.FramePosition, c.FrameRotation, c.ShapePosition, c.ShapeRotation, Vector3.Zero, swept: false);
            role |= BoxRole.Fixed;
        }

        c.Placed = placed;
        placed.Bounds(BoundsSlack, out var min, out var max);
        int index = _grid.Add(min, max, role, group, hears, carries);
        if (index == _boxColliders.Length)
        {
            Array.Resize(ref _boxColliders, index * 2);
            Array.Resize(ref _boxPlaced, index * 2);
            Array.Resize(ref _boxIds, index * 2);
        }

        _boxColliders[index] = c;
        _boxPlaced[index] = placed;
        _boxIds[index] = c.PhysicsId;
        _gatheredTriggers += c.IsTrigger ? 1 : 0;
    }

    /// <summary>
    /// Finds this step's trigger pairs among the placed colliders, by our own broad phase over their boxes:
    /// Jitter2 never sees a trigger. A pair needs a trigger, a body on at least one side, and two different
    /// bodies; fast bodies (and whatever they meet) count what they touch during the step. A pair no receiver on
    /// either side would act on (<see cref="HearsTriggersFromAttribute"/>) is not looked at.
    /// </summary>
    private void FindTriggerPairs()
    {
        if (_gatheredTriggers > 0)
        {
            var sink = new PairSink(this);
            _grid.FindPairs(ref sink);
        }

        // The colliders are not held past the step.
        Array.Clear(_boxColliders, 0, _grid.Count);
        _grid.Clear();
        _gatheredTriggers = 0;
    }

    /// <summary>Whether two shapes, at least one a trigger, overlap at the start of the step (or, either one fast, during it).</summary>
    internal static bool Touches(Collider a, in PlacedShape pa, Collider b, in PlacedShape pb)
    {
        if (pa.Swept || pb.Swept)
        {
            // Fast bodies: anything met during this step counts, not only what overlaps at its start.
            if (QuickOverlap.TrySweep(pa, pb, out bool hits))
            {
                return hits;
            }

            return NarrowPhase.Sweep(a.Shape!.OriginalShape, b.Shape!.OriginalShape, pa.Rotation, pb.Rotation, pa.Centre, pb.Centre,
                pa.Motion, pb.Motion, out _, out _, out _, out float lambda) && lambda <= 1f;
        }

        if (QuickOverlap.TryTest(pa, pb, out bool overlaps))
        {
            return overlaps;
        }

        return NarrowPhase.Overlap(a.Shape!.OriginalShape, b.Shape!.OriginalShape, pa.Rotation, pb.Rotation, pa.Centre, pb.Centre);
    }

    /// <summary>Two colliders of one body never meet; the rest of the rules are the grid's roles.</summary>
    internal static bool MayPair(Collider a, Collider b) => a.Owner is null || a.Owner != b.Owner;

    private readonly struct PairSink(PhysicsSystem system) : IBoxPairSink
    {
        public void OnPair(int a, int b)
        {
            ref readonly var pa = ref system._boxPlaced[a];
            ref readonly var pb = ref system._boxPlaced[b];

            // Quick kinds decide on the flat copies alone; only the rest reach for the shapes.
            if (Touches(system._boxColliders[a], pa, system._boxColliders[b], pb))
            {
                system.Record(system._boxColliders[a], system._boxIds[a], system._boxColliders[b], system._boxIds[b]);
            }
        }
    }

    /// <summary>Keeps colliders destroyed this frame out of every contact (solids only: triggers never reach Jitter2).</summary>
    private sealed class SolidFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape sa || proxyB is not ColliderShape sb || (!sa.Collider.IsDestroyed && !sb.Collider.IsDestroyed);
    }
}
