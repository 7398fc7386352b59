namespace Vexo.Engine.Physics;

/// <summary>Two overlapping colliders, at least one a trigger, with the ids they had when the pair was seen.</summary>
internal readonly struct TriggerPair
{
    public TriggerPair(Collider a, Collider b)
        : this(a, a.PhysicsId, b, b.PhysicsId)
    {
    }

    public TriggerPair(Collider a, int idA, Collider b, int idB)
    {
        A = a;
        B = b;
        IdA = idA;
        IdB = idB;
    }

    public Collider A { get; }

    public Collider B { get; }

    public int IdA { get; }

    public int IdB { get; }

    /// <summary>Unique per pair of activations: a collider that comes back gets a new id, hence a new pair.</summary>
    public ulong Key => ((ulong)(uint)IdA << 32) | (uint)IdB;

    public readonly struct Order : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y) => x.Key.CompareTo(y.Key);
    }
}

/// <summary>
/// Sorts trigger pairs by key in time linear in their number (a byte-wise radix sort over the key bytes that
/// differ among them): thousands of pairs are sorted every step, so that what changed falls out of one merge
/// with the last step's. The sort moves plain keys with places; the pairs, which hold references, are moved once.
/// Allocates only while its buffers grow.
/// </summary>
internal sealed class TriggerPairSorter
{
    private const int KeyBytes = sizeof(ulong);

    // Room for a level's usual pairs at the first sort: the buffers then seldom grow once play is under way.
    private const int InitialSize = 1024;

    // Per key byte, how many pairs hold each value; then where the pairs with each value go.
    private readonly int[] _counts = new int[KeyBytes * 256];
    private Entry[] _entries = [];
    private Entry[] _moved = [];
    private TriggerPair[] _pairs = [];

    public void Sort(List<TriggerPair> pairs)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs);
        int n = items.Length;
        if (n < 2)
        {
            return;
        }

        if (_entries.Length < n)
        {
            int size = Math.Max(Math.Max(n, InitialSize), _entries.Length * 2);
            _entries = new Entry[size];
            _moved = new Entry[size];
            _pairs = new TriggerPair[size];
        }

        var counts = _counts;
        Array.Clear(counts);
        var from = _entries.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            ulong key = items[i].Key;
            from[i] = new Entry(key, i);
            for (int b = 0; b < KeyBytes; b++)
            {
                counts[(b << 8) | (int)((key >> (b * 8)) & 0xFF)]++;
            }
        }

        var to = _moved.AsSpan(0, n);
        for (int b = 0; b < KeyBytes; b++)
        {
            int shift = b * 8;
            var places = counts.AsSpan(b << 8, 256);
            if (places[(int)((from[0].Key >> shift) & 0xFF)] == n)
            {
                // Every pair holds the same value here (ids are far below 2^32): nothing to move.
                continue;
            }

            int sum = 0;
            for (int v = 0; v < places.Length; v++)
            {
                int count = places[v];
                places[v] = sum;
                sum += count;
            }

            for (int i = 0; i < n; i++)
            {
                var entry = from[i];
                to[places[(int)((entry.Key >> shift) & 0xFF)]++] = entry;
            }

            var swap = to;
            to = from;
            from = swap;
        }

        var sorted = _pairs.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            sorted[i] = items[from[i].Index];
        }

        sorted.CopyTo(items);

        // The colliders are not held past the sort.
        sorted.Clear();
    }

    private readonly record struct Entry(ulong Key, int Index);
}
