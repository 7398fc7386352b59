/*
 * Compares the trigger broad phase with plain all-pairs checks, first on BoxGrid alone with random
 * boxes, then on a whole moving scene through PhysicsSystem. A third test resizes shapes every
 * frame and checks that this allocates nothing and that pairs and raycasts follow the new size.
 * The random tests draw shapes and motion from one seeded generator and trigger interest from
 * another, so a failing seed can be replayed and a change to the interest rules leaves the
 * geometry alone. The order of draws in the helpers is part of each seed's meaning: adding or
 * moving one gives a different scene. Counter, MarkCounter and Mark decide who hears whom, and
 * Hears restates their rules for the expected result.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>The grid that pairs triggers must find exactly what testing every pair would.</summary>
public sealed class TriggerBroadPhaseTests
{
    public enum Layout
    {
        // Character-sized boxes crowded over a few cells.
        Crowd,

        // Sizes from specks to floors, some boxes far beyond the cells' reach, faces on cell borders.
        Mixed,
    }

    [Theory]
    [InlineData(Layout.Crowd, 1, true)]
    [InlineData(Layout.Crowd, 2, false)]
    [InlineData(Layout.Mixed, 3, true)]
    [InlineData(Layout.Mixed, 4, false)]
    public void The_grid_reports_each_overlapping_pair_once_as_the_all_pairs_check_does(Layout layout, int seed, bool someHearEverything)
    {
        var random = new Random(seed);
        var interest = new Random(seed + 100);
        var grid = new BoxGrid();

        // Twice over one grid: clearing must leave nothing behind.
        for (int round = 0; round < 2; round++)
        {
            // The second round draws new boxes from the same generator, so a box or pair left from
            // the first would show up as a difference.
            grid.Clear();
            var boxes = new List<(Vector3 Min, Vector3 Max, BoxRole Role, long Group, ulong Hears, ulong Carries)>();
            for (int i = 0; i < 600; i++)
            {
                var (min, max) = layout == Layout.Crowd ? CrowdBox(random) : MixedBox(random);
                var role = (BoxRole)random.Next(4);
                // About a third of the boxes get a group from 1 to 39. Zero means no group: two
                // boxes of group 0 may pair, while two of group 7 may not.
                long group = random.Next(3) == 0 ? random.Next(1, 40) : 0;
                var (hears, carries) = RandomInterest(interest, someHearEverything);
                boxes.Add((min, max, role, group, hears, carries));
                // Indices must restart at 0 after Clear, because the reported pairs are compared
                // by index with the boxes list.
                Assert.Equal(i, grid.Add(min, max, role, group, hears, carries));
            }

            var found = new PairList();
            grid.FindPairs(ref found);

            // Filled with a ascending and then b, always a < b, so it is already in the order that
            // Sorted gives. Comparing whole lists catches missing, doubled and swapped pairs
            // alike.
            var expected = new List<(int, int)>();
            for (int a = 0; a < boxes.Count; a++)
            {
                for (int b = a + 1; b < boxes.Count; b++)
                {
                    var (ra, rb) = (boxes[a].Role, boxes[b].Role);
                    // Hearing in one direction is enough: if one box hears bit 1 and the other
                    // carries bits 0 and 1, they count even when the second hears nothing.
                    bool heard = (boxes[a].Hears & boxes[b].Carries) != 0 || (boxes[b].Hears & boxes[a].Carries) != 0;
                    // At least one box must report, they must not both be fixed, and they must not
                    // share a non-zero group.
                    bool pairable = ((ra | rb) & BoxRole.Reports) != 0 && (ra & rb & BoxRole.Fixed) == 0
                        && (boxes[a].Group == 0 || boxes[a].Group != boxes[b].Group) && heard;
                    if (pairable && Overlap(boxes[a].Min, boxes[a].Max, boxes[b].Min, boxes[b].Max))
                    {
                        expected.Add((a, b));
                    }
                }
            }

            // Keeps the comparison from passing on two nearly empty lists.
            Assert.True(expected.Count > 100, $"only {expected.Count} pairs overlap: the layout tests little");
            Assert.Equal(expected, found.Sorted());
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Trigger_pairs_of_a_moving_random_scene_match_the_exact_all_pairs_check(int seed)
    {
        var random = new Random(seed);
        var interest = new Random(seed + 100);
        var scene = new PhysicsScene();
        // The ground takes part like any other collider, so its pairs are checked as well.
        var colliders = new List<Collider> { scene.Ground().GetBehaviour<BoxCollider>()! };
        for (int i = 0; i < 120; i++)
        {
            var obj = scene.Object("O" + i, RandomPoint(random, 12f, 3f));
            obj.Transform.Rotation = RandomRotation(random);
            obj.Transform.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
            colliders.Add(RandomCollider(random, obj));
            // 0 has no body, 1 is kinematic and walked by code, 2 is dynamic, and 3 is dynamic
            // with continuous collision and up to 40 units a second on each axis.
            int kind = random.Next(4);
            if (kind > 0)
            {
                var body = PhysicsScene.Body(obj, kinematic: kind == 1);
                body.ContinuousCollision = kind == 3;
                body.Velocity = RandomPoint(random, kind == 3 ? 40f : 3f, kind == 3 ? 40f : 3f);
                if (kind == 1)
                {
                    obj.AddBehaviour<Walker>().Velocity = RandomPoint(random, 4f, 1f);
                }

                // A second collider below the body: its pairs with its own body's colliders never count.
                var child = scene.Object("C" + i, obj.Transform.Position + RandomPoint(random, 0.5f, 0.5f), obj.Transform);
                colliders.Add(RandomCollider(random, child));
            }
        }

        foreach (var c in colliders)
        {
            Equip(interest, c.SceneObject);
        }

        int checkedPairs = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // The shuffle comes before the step, so this frame's pairs must already follow the
            // changed receivers and marks.
            if (frame == 20)
            {
                // Halfway, some receivers go off or on and some objects take up a partner.
                foreach (var c in colliders)
                {
                    Shuffle(interest, c.SceneObject);
                }
            }

            scene.Host.Step();
            var expected = new List<ulong>();
            for (int a = 0; a < colliders.Count; a++)
            {
                for (int b = a + 1; b < colliders.Count; b++)
                {
                    var (ca, cb) = (colliders[a], colliders[b]);
                    // One side must be a trigger, one must have a body, and one must hear the
                    // other. MayPair and Touches are the engine's own tests, so what is checked
                    // here is which pairs the broad phase finds, not the exact shape test.
                    if (ca.Shape is not null && cb.Shape is not null && (ca.IsTrigger || cb.IsTrigger)
                        && (ca.Owner is not null || cb.Owner is not null) && PhysicsSystem.MayPair(ca, cb)
                        && (Hears(ca.SceneObject, cb.SceneObject) || Hears(cb.SceneObject, ca.SceneObject))
                        && PhysicsSystem.Touches(ca, ca.Placed, cb, cb.Placed))
                    {
                        // The key depends on the order of the two colliders, so the one with the
                        // lower PhysicsId goes first, whatever their order in this list.
                        expected.Add(ca.PhysicsId < cb.PhysicsId ? new TriggerPair(ca, cb).Key : new TriggerPair(cb, ca).Key);
                    }
                }
            }

            var found = new List<ulong>();
            foreach (var pair in scene.Physics.TriggerPairs)
            {
                found.Add(pair.Key);
            }

            // Both lists are sorted because the engine's pairs come in another order. They stay
            // lists rather than sets, so a pair held twice would fail.
            expected.Sort();
            found.Sort();
            Assert.Equal(expected, found);
            checkedPairs += expected.Count;
        }

        Assert.True(checkedPairs > 200, $"only {checkedPairs} pairs over the run: the scene tests little");
    }

    [Fact]
    public void A_warm_punch_resizes_the_shapes_in_place_allocating_nothing_and_they_meet_at_their_new_size()
    {
        var scene = new PhysicsScene();
        var enemy = scene.Object("Enemy", Vector3.Zero);
        PhysicsScene.Body(enemy, kinematic: true);
        var capsule = PhysicsScene.Capsule(enemy, 0.5f, 2f);
        var volume = scene.Object("Volume", Vector3.Zero, enemy.Transform);
        PhysicsScene.Sphere(volume, 0.8f, trigger: true);
        var punch = enemy.AddBehaviour<Punch>();

        // A post just beyond the volume at rest, inside it at the punch's widest.
        var post = scene.Object("Post", new Vector3(1.2f, 0, 0));
        // The post's near face is at x = 1.1. The volume reaches 0.8 at rest and 0.8 * 1.6 = 1.28
        // at its widest, so it touches the post once per punch, from a scale of 1.375 up.
        PhysicsScene.Box(post, new Vector3(0.2f, 2f, 0.2f));
        var log = volume.AddBehaviour<Counter>();

        // Two whole punches let lists grow and code compile before allocation is measured. Whole
        // cycles also end at scale 1, with the volume clear of the post.
        scene.Host.Step(Punch.Frames * 2);
        var shape = capsule.Shape;
        // Counts the allocations of the calling thread only. Nothing but the stepping may stand
        // between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(Punch.Frames * 3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(shape, capsule.Shape);
        // Two warm-up punches and three measured ones, each with one enter and one exit.
        Assert.Equal(5, log.Enters);
        Assert.Equal(5, log.Exits);

        // The solid was re-placed in Jitter2's broad phase at its new size: a ray that only the widest capsule meets.
        punch.Enabled = false;
        enemy.Transform.LocalScale = new Vector3(1.6f);
        scene.Host.Step();
        // The ray falls at x = 0.7, outside the resting radius of 0.5 but inside 0.5 * 1.6 = 0.8.
        // A broad phase still holding the old size would miss the capsule.
        Assert.True(scene.Physics.Raycast(new Vector3(0.7f, 5f, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(capsule, hit.Collider);
    }

    /// <summary>
    /// Hears and carries as a random object of a level might (bit 0 is carried by all). Without receivers of
    /// everything, some boxes hear a bit nobody carries or carry nothing heard: they stay out of the grid's query.
    /// </summary>
    private static (ulong Hears, ulong Carries) RandomInterest(Random random, bool someHearEverything)
    {
        ulong hears = random.Next(5) switch
        {
            0 => 0,
            1 => someHearEverything ? TriggerInterest.Everything : 1UL << 3,
            2 => 1UL << 1,
            3 => 1UL << 2,
            _ => (1UL << 1) | (1UL << 2),
        };

        // The draw of 0 to 3 moves up one place to fill bits 1 and 2: a 2 becomes 4, which is
        // heard through bit 2 but not through bit 1. Bit 3 is never set.
        return (hears, TriggerInterest.AnyCollider | ((ulong)random.Next(4) << 1));
    }

    /// <summary>None, a receiver of everything, one of marked objects, or both; a mark on some.</summary>
    private static void Equip(Random random, SceneObject obj)
    {
        // An object that already has a receiver is left as it is, and nothing is drawn for it.
        if (obj.GetBehaviour<Counter>() is not null || obj.GetBehaviour<MarkCounter>() is not null)
        {
            return;
        }

        int receivers = random.Next(4);
        if ((receivers & 1) != 0)
        {
            obj.AddBehaviour<Counter>();
        }

        if ((receivers & 2) != 0)
        {
            obj.AddBehaviour<MarkCounter>();
        }

        if (random.Next(3) == 0)
        {
            obj.AddBehaviour<Mark>();
        }
    }

    /// <summary>
    /// Flips about a third of the receivers on or off and gives a mark to about a quarter of the
    /// unmarked objects. Marks are only ever added.
    /// </summary>
    private static void Shuffle(Random random, SceneObject obj)
    {
        foreach (var b in obj.Behaviours)
        {
            // The "or" belongs to the type pattern, so the draw applies to both types and is made
            // only for receivers.
            if (b is Counter or MarkCounter && random.Next(3) == 0)
            {
                b.Enabled = !b.Enabled;
            }
        }

        // Done after the loop, so that the behaviours are not added to while they are being
        // enumerated.
        if (obj.GetBehaviour<Mark>() is null && random.Next(4) == 0)
        {
            obj.AddBehaviour<Mark>();
        }
    }

    /// <summary>Whether a receiver on <paramref name="receiver"/> acts on a collider of <paramref name="other"/>, by the receivers' own rules.</summary>
    private static bool Hears(SceneObject receiver, SceneObject other) =>
        receiver.GetBehaviour<Counter>() is { Enabled: true }
        || (receiver.GetBehaviour<MarkCounter>() is { Enabled: true } && other.GetBehaviour<Mark>() is not null);

    /// <summary>
    /// Half are triggers, and the three shapes are equally likely. A capsule's length can come out
    /// near zero, so some are shorter than they are wide.
    /// </summary>
    private static Collider RandomCollider(Random random, SceneObject obj)
    {
        bool trigger = random.Next(2) == 0;
        Collider collider = random.Next(3) switch
        {
            0 => PhysicsScene.Sphere(obj, 0.2f + random.NextSingle(), trigger),
            1 => PhysicsScene.Box(obj, new Vector3(0.3f + random.NextSingle(), 0.3f + random.NextSingle(), 0.3f + random.NextSingle()), trigger),
            _ => PhysicsScene.Capsule(obj, 0.2f + (0.5f * random.NextSingle()), 3f * random.NextSingle(), trigger),
        };
        // Moves the shape off its object's origin, so the object's rotation and scale shift its
        // place as well as turning and sizing it.
        collider.Center = RandomPoint(random, 0.3f, 0.3f);
        return collider;
    }

    /// <summary>
    /// Centres lie within 10 units across and 2 up, with sides of 0.4 to 2.4, so 600 boxes overlap
    /// heavily.
    /// </summary>
    private static (Vector3, Vector3) CrowdBox(Random random)
    {
        var centre = RandomPoint(random, 10f, 2f);
        var half = new Vector3(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle());
        return (centre - half, centre + half);
    }

    private static (Vector3, Vector3) MixedBox(Random random)
    {
        // The first four cases take a tenth of the boxes each, and the remaining six tenths are
        // small ones.
        switch (random.Next(10))
        {
            case 0:
                {
                    // A floor or a wall, over many cells.
                    var centre = RandomPoint(random, 20f, 2f);
                    // The two draws give a floor of 80 by 80, a wall 80 long in either direction,
                    // or a plain unit cube.
                    var half = new Vector3(random.Next(2) == 0 ? 40f : 0.5f, 0.5f, random.Next(2) == 0 ? 40f : 0.5f);
                    return (centre - half, centre + half);
                }

            case 1:
                {
                    // Far out: the columns widen to hold the world.
                    var centre = new Vector3(3e6f * (random.Next(2) == 0 ? 1 : -1), 0f, 0f) + RandomPoint(random, 1f, 1f);
                    return (centre - Vector3.One, centre + Vector3.One);
                }

            case 2:
                {
                    // On a lattice, touching their neighbours face to face.
                    var corner = new Vector3(random.Next(-4, 4), random.Next(-1, 1), random.Next(-4, 4)) * BoxGrid.CellSize;
                    return (corner, corner + new Vector3(BoxGrid.CellSize));
                }

            case 3:
                {
                    // Turret-range sized.
                    var centre = RandomPoint(random, 20f, 2f);
                    return (centre - new Vector3(4.4f), centre + new Vector3(4.4f));
                }

            default:
                {
                    var centre = RandomPoint(random, 20f, 2f);
                    // Sides run from 0.02 to just over 2.
                    var half = new Vector3(0.01f + random.NextSingle(), 0.01f + random.NextSingle(), 0.01f + random.NextSingle());
                    return (centre - half, centre + half);
                }
        }
    }

    /// <summary>
    /// The bounds are inclusive, so boxes that only touch count as overlapping. The lattice boxes
    /// of MixedBox depend on this, and the grid has to agree.
    /// </summary>
    private static bool Overlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y && minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    /// <summary>
    /// Each axis is spread evenly from minus its limit to just under plus it: a draw of 0.25 with
    /// across = 10 gives -5.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float across, float up) =>
        new((random.NextSingle() - 0.5f) * 2f * across, (random.NextSingle() - 0.5f) * 2f * up, (random.NextSingle() - 0.5f) * 2f * across);

    /// <summary>
    /// Normalising gives the unit length a rotation needs. The directions are not evenly spread,
    /// which does not matter here.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

    /// <summary>
    /// Has to be made with new PairList(), which runs the field initialiser; a default value would
    /// hold a null list. Copies share one list, so pairs added through any copy are kept.
    /// </summary>
    private struct PairList() : IBoxPairSink
    {
        private readonly List<(int, int)> _pairs = [];

        public readonly void OnPair(int a, int b) => _pairs.Add((a, b));

        /// <summary>
        /// Sorts the list in place, by first index and then by second, and returns that same list.
        /// </summary>
        public readonly List<(int, int)> Sorted()
        {
            _pairs.Sort();
            return _pairs;
        }
    }

    /// <summary>Counts trigger hooks without allocating.</summary>
    private sealed class Counter : Behaviour
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>What <see cref="MarkCounter"/> looks for.</summary>
    private sealed class Mark : Behaviour
    {
    }

    /// <summary>Counts the trigger hooks of marked colliders only.</summary>
    [HearsTriggersFrom(typeof(Mark))]
    private sealed class MarkCounter : Behaviour
    {
        public int Enters { get; private set; }

        /// <summary>
        /// The hook looks for the mark itself, so a call for an unmarked collider adds nothing.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Enters += other.SceneObject.GetBehaviour<Mark>() is null ? 0 : 1;
    }

    /// <summary>Scales its object up to 1.6 and back over <see cref="Frames"/> frames, again and again, as a hit punch does.</summary>
    private sealed class Punch : Behaviour
    {
        /// <summary>
        /// The length of one punch. The test steps in multiples of it, so that each run ends back
        /// at scale 1.
        /// </summary>
        public const int Frames = 20;

        private int _frame;

        protected internal override void OnFrame()
        {
            _frame = (_frame + 1) % Frames;
            // Half a sine wave: frame 0 gives 1, frame 5 about 1.42, frame 10 the full 1.6, and
            // then it falls back the same way.
            float s = 1f + (0.6f * MathF.Sin(MathF.PI * _frame / Frames));
            Transform.LocalScale = new Vector3(s);
        }
    }
}
