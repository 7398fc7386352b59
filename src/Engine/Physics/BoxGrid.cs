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
/// Finds the overlapping pairs among world boxes in a uniform grid of cubes, rebuilt from scratch for each query:
/// every box goes into the cells it covers, and a pair is reported from the one cell that holds the lowest corner of
/// the two boxes' common part, so each overlapping pair comes exactly once. Boxes that cover many cells (a floor, a
/// long wall), or lie too far out to be placed in cells, are tested against every other box instead. The time is
/// linear in the number of boxes for scenes of like-sized objects spread over the ground. Allocates only while its
/// arrays grow.
/// </summary>
internal sealed class BoxGrid
{
    /// <summary>Edge of a cell, world units: somewhat larger than a character, smaller than a turret's range.</summary>
    public const float CellSize = 4f;

    /// <summary>A box covering more cells than this is tested against every box instead.</summary>
    public const int MaxCellsPerBox = 64;

    private const float InverseCell = 1f / CellSize;

    // Cell coordinates stay within 21 bits each, so a cell's key is unique.
    private const float Reach = CellSize * (1 << 19);

    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private BoxRole[] _roles = new BoxRole[64];

    // Each box's place in the large list, -1 for a box in cells.
    private int[] _largeAt = new int[64];
    private int _count;

    // The cells' lists of boxes, linked through _entryNext, heads in an open-addressed table keyed by cell.
    private int[] _entryBox = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    private long[] _slotKey = new long[512];
    private int[] _slotHead = new int[512];
    private int[] _occupied = new int[256];
    private int _occupiedCount;
    private int[] _large = new int[16];
    private int _largeCount;

    public BoxGrid()
    {
        Array.Fill(_slotHead, -1);
    }

    public int Count => _count;

    /// <summary>Forgets every box.</summary>
    public void Clear()
    {
        for (int i = 0; i < _occupiedCount; i++)
        {
            _slotHead[_occupied[i]] = -1;
        }

        _occupiedCount = 0;
        _entryCount = 0;
        _largeCount = 0;
        _count = 0;
    }

    /// <summary>Adds a box; its index (in adding order) is what pairs are reported with.</summary>
    public int Add(Vector3 min, Vector3 max, BoxRole role)
    {
        int index = _count++;
        if (index == _min.Length)
        {
            Array.Resize(ref _min, index * 2);
            Array.Resize(ref _max, index * 2);
            Array.Resize(ref _roles, index * 2);
            Array.Resize(ref _largeAt, index * 2);
        }

        _min[index] = min;
        _max[index] = max;
        _roles[index] = role;
        _largeAt[index] = -1;

        if (!InReach(min) || !InReach(max))
        {
            AddLarge(index);
            return index;
        }

        var low = Cell(min);
        var high = Cell(max);
        long cells = (long)(high.X - low.X + 1) * (high.Y - low.Y + 1) * (high.Z - low.Z + 1);
        if (cells > MaxCellsPerBox)
        {
            AddLarge(index);
            return index;
        }

        for (int x = low.X; x <= high.X; x++)
        {
            for (int y = low.Y; y <= high.Y; y++)
            {
                for (int z = low.Z; z <= high.Z; z++)
                {
                    AddEntry(Key(x, y, z), index);
                }
            }
        }

        return index;
    }

    /// <summary>Reports each overlapping pair once (boxes touching at a face count), lower index first.</summary>
    public void FindPairs<TSink>(ref TSink sink) where TSink : struct, IBoxPairSink
    {
        for (int s = 0; s < _occupiedCount; s++)
        {
            int slot = _occupied[s];
            var cell = Unpack(_slotKey[slot]);
            for (int e = _slotHead[slot]; e != -1; e = _entryNext[e])
            {
                int a = _entryBox[e];
                for (int f = _entryNext[e]; f != -1; f = _entryNext[f])
                {
                    int b = _entryBox[f];
                    if (Pairable(a, b) && Overlap(a, b) && Cell(Vector3.Max(_min[a], _min[b])) == cell)
                    {
                        Report(ref sink, a, b);
                    }
                }
            }
        }

        for (int l = 0; l < _largeCount; l++)
        {
            int a = _large[l];
            for (int b = 0; b < _count; b++)
            {
                // Two large boxes meet once, from the earlier one in the large list.
                if (b != a && (_largeAt[b] == -1 || _largeAt[b] > l) && Pairable(a, b) && Overlap(a, b))
                {
                    Report(ref sink, a, b);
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

    private static bool InReach(Vector3 v) =>
        MathF.Abs(v.X) < Reach && MathF.Abs(v.Y) < Reach && MathF.Abs(v.Z) < Reach;

    private static (int X, int Y, int Z) Cell(Vector3 v) =>
        ((int)MathF.Floor(v.X * InverseCell), (int)MathF.Floor(v.Y * InverseCell), (int)MathF.Floor(v.Z * InverseCell));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static (int X, int Y, int Z) Unpack(long key) =>
        (SignExtend((int)(key >> 42)), SignExtend((int)(key >> 21)), SignExtend((int)key));

    private static int SignExtend(int bits) => (bits << 11) >> 11;

    private bool Pairable(int a, int b)
    {
        var ra = _roles[a];
        var rb = _roles[b];
        return ((ra | rb) & BoxRole.Reports) != 0 && (ra & rb & BoxRole.Fixed) == 0;
    }

    private bool Overlap(int a, int b)
    {
        var minA = _min[a];
        var maxA = _max[a];
        var minB = _min[b];
        var maxB = _max[b];
        return minA.X <= maxB.X && minB.X <= maxA.X
            && minA.Y <= maxB.Y && minB.Y <= maxA.Y
            && minA.Z <= maxB.Z && minB.Z <= maxA.Z;
    }

    private void AddLarge(int index)
    {
        if (_largeCount == _large.Length)
        {
            Array.Resize(ref _large, _largeCount * 2);
        }

        _largeAt[index] = _largeCount;
        _large[_largeCount++] = index;
    }

    private void AddEntry(long key, int box)
    {
        if ((_occupiedCount + 1) * 2 > _slotKey.Length)
        {
            Grow();
        }

        int slot = FindSlot(key);
        if (_slotHead[slot] == -1)
        {
            _slotKey[slot] = key;
            if (_occupiedCount == _occupied.Length)
            {
                Array.Resize(ref _occupied, _occupiedCount * 2);
            }

            _occupied[_occupiedCount++] = slot;
        }

        if (_entryCount == _entryBox.Length)
        {
            Array.Resize(ref _entryBox, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }

        int entry = _entryCount++;
        _entryBox[entry] = box;
        _entryNext[entry] = _slotHead[slot];
        _slotHead[slot] = entry;
    }

    private int FindSlot(long key)
    {
        int mask = _slotKey.Length - 1;
        int slot = (int)Mix((ulong)key) & mask;
        while (_slotHead[slot] != -1 && _slotKey[slot] != key)
        {
            slot = (slot + 1) & mask;
        }

        return slot;
    }

    /// <summary>Spreads every bit of a cell's key over the low bits that pick its slot.</summary>
    private static ulong Mix(ulong h)
    {
        h ^= h >> 33;
        h *= 0xff51afd7ed558ccdUL;
        h ^= h >> 33;
        h *= 0xc4ceb9fe1a85ec53UL;
        return h ^ (h >> 33);
    }

    /// <summary>Doubles the cell table and places the occupied cells again.</summary>
    private void Grow()
    {
        var oldKeys = _slotKey;
        var oldHeads = _slotHead;
        _slotKey = new long[oldKeys.Length * 2];
        _slotHead = new int[oldKeys.Length * 2];
        Array.Fill(_slotHead, -1);
        for (int i = 0; i < _occupiedCount; i++)
        {
            int old = _occupied[i];
            int slot = FindSlot(oldKeys[old]);
            _slotKey[slot] = oldKeys[old];
            _slotHead[slot] = oldHeads[old];
            _occupied[i] = slot;
        }
    }
}
