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
