namespace Vexo.Engine.Physics;

/// <summary>Two overlapping colliders, at least one a trigger, with the ids they had when the pair was seen.</summary>
internal readonly struct TriggerPair(Collider a, Collider b)
{
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    public int IdA { get; } = a.PhysicsId;

    public int IdB { get; } = b.PhysicsId;

    /// <summary>Unique per pair of activations: a collider that comes back gets a new id, hence a new pair.</summary>
    public ulong Key => ((ulong)(uint)IdA << 32) | (uint)IdB;

    public readonly struct Order : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y) => x.Key.CompareTo(y.Key);
    }
}
