using System.Numerics;

namespace Vexo.Engine.Physics;

/// <summary>Flags of a box in a <see cref="BoxGrid"/>, which decide the pairs it is reported in.</summary>
[Flags]
internal enum BoxRole : byte
{
    None = 0,

    /// <summary>Reports its overlaps (a trigger): a pair needs at least one such box.</summary>
    Reports = 1,

    /// <summary>Never moves by itself (a collider without a body): two such boxes are never paired.</summary>
    Fixed = 2,
}

/// <summary>Receives the pairs a <see cref="BoxGrid"/> finds.</summary>
internal interface IBoxPairSink
{
    void OnPair(int a, int b);
}

/// <summary>
/// Finds the overlapping pairs among world boxes in a grid of columns over the ground plane (x and z), laid out
/// afresh over the boxes of each query and filled by a counting sort: every box goes into the columns it covers,
/// and a pair is reported from the one column that holds the lowest corner of the two boxes' common part, so each
/// overlapping pair comes exactly once. Boxes that cover many columns (a floor), or that are not finite, are
/// tested against every other box instead. A box none of whose pairs anyone would hear (see <see cref="Add"/>)
/// stays out of the query altogether. The time is linear in the number of boxes for scenes of like-sized
/// objects spread over the ground. Allocates only while its arrays grow.
/// </summary>
internal sealed class BoxGrid
{
    /// <summary>Edge of a column, world units: about a character's width, so a crowd shares few boxes per column.</summary>
    public const float CellSize = 2f;

    /// <summary>Columns along each axis at most: a wider world gets wider columns.</summary>
    public const int MaxCellsPerAxis = 256;

    /// <summary>A box covering more columns than this is tested against every box instead.</summary>
    public const int MaxCellsPerBox = 256;

    // Box.LargeAt of a box in columns, and of one left out of this query.
    private const int InColumns = -1;
    private const int Idle = -2;

    private Box[] _boxes = new Box[64];
    private int _count;

    // Column c's boxes are _entries[_cellStart[c] .. _cellStart[c + 1]), in box order.
    private int[] _cellStart = new int[64];
    private int[] _cursor = new int[64];
    private int[] _entries = new int[256];
    private int[] _large = new int[16];
    private int _largeCount;

    // One column's boxes, copied side by side so that its pairs are tested on data at hand.
    private Box[] _cell = new Box[64];
    private int[] _cellIndex = new int[64];

    // Places in the column copy of the boxes starting in the column on both axes, along x alone, along z alone.
    private int[] _corners = new int[64];
    private int[] _startsX = new int[64];
    private int[] _startsZ = new int[64];

    // Places in the column of the boxes that report (triggers): a box that does not meets only these.
    private int[] _reporters = new int[64];

    public int Count => _count;

    /// <summary>Forgets every box.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Adds a box; its index (in adding order) is what pairs are reported with. Boxes of one nonzero
    /// <paramref name="group"/> (the colliders of one body) are never paired, nor two boxes where neither one's
    /// <paramref name="hears"/> shares a bit with the other's <paramref name="carries"/> (see <see cref="TriggerInterest"/>).
    /// </summary>
    public int Add(Vector3 min, Vector3 max, BoxRole role, long group = 0, ulong hears = TriggerInterest.Everything, ulong carries = TriggerInterest.Everything)
    {
        int index = _count++;
        if (index == _boxes.Length)
        {
            Array.Resize(ref _boxes, index * 2);
        }

        _boxes[index] = new Box { Min = min, Max = max, Role = role, Group = group, Hears = hears, Carries = carries };
        return index;
    }

    /// <summary>Reports each overlapping pair once (boxes touching at a face count), lower index first.</summary>
    public void FindPairs<TSink>(ref TSink sink) where TSink : struct, IBoxPairSink
    {
        int columns = LayOut(out int across);
        FillColumns(columns, across);
        var cellStart = _cellStart;
        for (int c = 0; c < columns; c++)
        {
            int n = cellStart[c + 1] - cellStart[c];
            if (n >= 2)
            {
                PairColumn(ref sink, cellStart[c], n, c % across, c / across);
            }
        }

        for (int l = 0; l < _largeCount; l++)
        {
            int ia = _large[l];
            ref readonly var a = ref _boxes[ia];
            for (int ib = 0; ib < _count; ib++)
            {
                // Two large boxes meet once, from the earlier one in the large list.
                ref readonly var b = ref _boxes[ib];
                if (ib != ia && (b.LargeAt == InColumns || b.LargeAt > l) && Pairable(a, b) && Overlap(a, b))
                {
                    Report(ref sink, ia, ib);
                }
            }
        }
    }

    /// <summary>
    /// Chooses the columns over the finite boxes and gives each box its range of them, or a place in the large
    /// list; returns the number of columns, <paramref name="across"/> of them along x.
    /// </summary>
    private int LayOut(out int across)
    {
        _largeCount = 0;
        ulong heard = 0;
        ulong carried = 0;
        for (int i = 0; i < _count; i++)
        {
            heard |= _boxes[i].Hears;
            carried |= _boxes[i].Carries;
        }

        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            ref var box = ref _boxes[i];
            box.LargeAt = InColumns;
            if ((box.Hears & carried) == 0 && (box.Carries & heard) == 0)
            {
                // It hears nothing any box carries and nobody hears it: none of its pairs would count.
                box.LargeAt = Idle;
            }
            else if (IsFinite(box.Min) && IsFinite(box.Max))
            {
                low = Vector3.Min(low, box.Min);
                high = Vector3.Max(high, box.Max);
            }
            else
            {
                AddLarge(ref box, i);
            }
        }

        if (!(low.X <= high.X))
        {
            across = 1;
            return 0;
        }

        float size = MathF.Max(CellSize, MathF.Max(high.X - low.X, high.Z - low.Z) / (MaxCellsPerAxis - 1));
        float inverse = 1f / size;
        across = Math.Min(MaxCellsPerAxis, (int)((high.X - low.X) * inverse) + 1);
        int deep = Math.Min(MaxCellsPerAxis, (int)((high.Z - low.Z) * inverse) + 1);
        for (int i = 0; i < _count; i++)
        {
            ref var box = ref _boxes[i];
            if (box.LargeAt != InColumns)
            {
                continue;
            }

            box.X0 = Math.Min(across - 1, (int)((box.Min.X - low.X) * inverse));
            box.Z0 = Math.Min(deep - 1, (int)((box.Min.Z - low.Z) * inverse));
            box.X1 = Math.Min(across - 1, (int)((box.Max.X - low.X) * inverse));
            box.Z1 = Math.Min(deep - 1, (int)((box.Max.Z - low.Z) * inverse));
            if ((box.X1 - box.X0 + 1) * (box.Z1 - box.Z0 + 1) > MaxCellsPerBox)
            {
                AddLarge(ref box, i);
            }
        }

        return across * deep;
    }

    /// <summary>Counting sort of the boxes into their columns.</summary>
    private void FillColumns(int columns, int across)
    {
        if (_cellStart.Length < columns + 1)
        {
            // Doubled, not fitted: the world's extent creeps as things move.
            _cellStart = new int[Math.Max(columns + 1, _cellStart.Length * 2)];
            _cursor = new int[_cellStart.Length];
        }

        var cellStart = _cellStart;
        Array.Clear(cellStart, 0, columns + 1);
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[i];
            if (box.LargeAt != InColumns)
            {
                continue;
            }

            for (int z = box.Z0; z <= box.Z1; z++)
            {
                for (int x = box.X0; x <= box.X1; x++)
                {
                    cellStart[(z * across) + x + 1]++;
                }
            }

            total += (box.X1 - box.X0 + 1) * (box.Z1 - box.Z0 + 1);
        }

        for (int c = 0; c < columns; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        if (_entries.Length < total)
        {
            _entries = new int[Math.Max(total, _entries.Length * 2)];
        }

        Array.Copy(cellStart, _cursor, columns + 1);
        var cursor = _cursor;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[i];
            if (box.LargeAt != InColumns)
            {
                continue;
            }

            for (int z = box.Z0; z <= box.Z1; z++)
            {
                for (int x = box.X0; x <= box.X1; x++)
                {
                    _entries[cursor[(z * across) + x]++] = i;
                }
            }
        }
    }

    /// <summary>
    /// Tests the pairs of one column that it reports. A pair is reported from the column of the larger low column
    /// on each axis, so one of its boxes starts in this column along x and one (maybe the same) along z: a box
    /// starting here on both axes meets every other box of the column, one starting here along x alone meets those
    /// starting here along z alone, and two boxes that only pass through the column are never tested here. Wide
    /// boxes (a sensing range over dozens of columns) are tested where they start, not in every column they cover.
    /// </summary>
    private void PairColumn<TSink>(ref TSink sink, int start, int n, int cellX, int cellZ) where TSink : struct, IBoxPairSink
    {
        if (_cell.Length < n)
        {
            _cell = new Box[Math.Max(n, _cell.Length * 2)];
            _cellIndex = new int[_cell.Length];
            _corners = new int[_cell.Length];
            _startsX = new int[_cell.Length];
            _startsZ = new int[_cell.Length];
            _reporters = new int[_cell.Length];
        }

        var cell = _cell;
        int corners = 0;
        int startsX = 0;
        int startsZ = 0;
        int reporters = 0;
        for (int k = 0; k < n; k++)
        {
            int box = _entries[start + k];
            ref readonly var b = ref _boxes[box];
            if ((b.Role & BoxRole.Reports) != 0)
            {
                _reporters[reporters++] = k;
            }

            bool alongX = b.X0 == cellX;
            bool alongZ = b.Z0 == cellZ;
            if (!alongX && !alongZ)
            {
                continue;
            }

            // Boxes that start here are copied side by side; the rest are read where they are when met.
            cell[k] = b;
            _cellIndex[k] = box;
            if (alongX && alongZ)
            {
                _corners[corners++] = k;
            }
            else if (alongX)
            {
                _startsX[startsX++] = k;
            }
            else
            {
                _startsZ[startsZ++] = k;
            }
        }

        for (int c = 0; c < corners; c++)
        {
            int i = _corners[c];
            ref readonly var a = ref cell[i];

            // In a crowd half the boxes are bodies' solids, which never pair with each other.
            bool reports = (a.Role & BoxRole.Reports) != 0;
            int candidates = reports ? n : reporters;
            for (int j = 0; j < candidates; j++)
            {
                int k = reports ? j : _reporters[j];
                int other = _entries[start + k];
                ref readonly var b = ref _boxes[other];

                // Two corner boxes meet once, from the later one.
                if (k == i || (k > i && b.X0 == cellX && b.Z0 == cellZ))
                {
                    continue;
                }

                if (Pairable(a, b) && Overlap(a, b))
                {
                    Report(ref sink, _cellIndex[i], other);
                }
            }
        }

        for (int x = 0; x < startsX; x++)
        {
            ref readonly var a = ref cell[_startsX[x]];
            int ia = _cellIndex[_startsX[x]];
            for (int z = 0; z < startsZ; z++)
            {
                ref readonly var b = ref cell[_startsZ[z]];
                if (Pairable(a, b) && Overlap(a, b))
                {
                    Report(ref sink, ia, _cellIndex[_startsZ[z]]);
                }
            }
        }
    }

    private static void Report<TSink>(ref TSink sink, int a, int b) where TSink : struct, IBoxPairSink
    {
        if (a < b)
        {
            sink.OnPair(a, b);
        }
        else
        {
            sink.OnPair(b, a);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Pairable(in Box a, in Box b) =>
        ((a.Role | b.Role) & BoxRole.Reports) != 0 && (a.Role & b.Role & BoxRole.Fixed) == 0
        && (a.Group == 0 || a.Group != b.Group) && TriggerInterest.Heard(a.Hears, a.Carries, b.Hears, b.Carries);

    private static bool Overlap(in Box a, in Box b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
        && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
        && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private void AddLarge(ref Box box, int index)
    {
        if (_largeCount == _large.Length)
        {
            Array.Resize(ref _large, _largeCount * 2);
        }

        box.LargeAt = _largeCount;
        _large[_largeCount++] = index;
    }

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;

        // The box's columns, from (X0, Z0) to (X1, Z1) (boxes in columns only).
        public int X0;
        public int Z0;
        public int X1;
        public int Z1;

        // Place in the large list, InColumns for a box in columns, Idle for a box no pair of which is heard.
        public int LargeAt;
        public long Group;
        public ulong Hears;
        public ulong Carries;
        public BoxRole Role;
    }
}
