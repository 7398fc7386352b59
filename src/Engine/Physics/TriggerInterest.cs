using System.Reflection;
using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>
/// What each scene object's trigger receivers hear and which partner types it carries, as bit sets over the
/// partner types that receivers declare with <see cref="HearsTriggersFromAttribute"/>. A pair of colliders is
/// worth pairing only where one side hears something the other carries. Bit 0 stands for any collider: every
/// object carries it and an undeclared receiver hears every bit. A declared type gets the next free bit the first
/// time a receiver naming it is seen; a type past the last bit counts as no declaration (heard: everything),
/// which is never wrong, only slower. An object's sets are worked out again only after its behaviours change
/// (added, removed, switched on or off, reused) or a new partner type got a bit.
/// </summary>
internal sealed class TriggerInterest
{
    /// <summary>The bit every object carries.</summary>
    public const ulong AnyCollider = 1;

    /// <summary>What an undeclared receiver hears.</summary>
    public const ulong Everything = ulong.MaxValue;

    private const int Bits = 64;

    private readonly Dictionary<Type, TypeFacts> _facts = [];

    // Partner type of bit i + 1.
    private readonly List<Type> _partners = [];

    // Moves on each time a partner type gets a bit, so every object's sets are worked out again once; never 0,
    // which stands for "not worked out".
    private int _stamp = 1;

    /// <summary>Moves on each time a partner type gets its bit: sets worked out before then may miss that bit.</summary>
    public int Stamp => _stamp;

    /// <summary>Whether a receiver of either object hears what the other carries.</summary>
    public static bool Heard(ulong hearsA, ulong carriesA, ulong hearsB, ulong carriesB) =>
        ((hearsA & carriesB) | (hearsB & carriesA)) != 0;

    /// <summary>Brings <paramref name="obj"/>'s sets up to date; a comparison when nothing changed.</summary>
    public void Refresh(SceneObject obj)
    {
        if (obj.TriggerInterestStamp == _stamp)
        {
            return;
        }

        var behaviours = obj.Behaviours;

        // Types seen for the first time may give out bits, which changes what every type carries: learn them first.
        for (int i = 0; i < behaviours.Count; i++)
        {
            FactsOf(behaviours[i].GetType());
        }

        ulong hears = 0;
        ulong carries = AnyCollider;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            var facts = FactsOf(b.GetType());
            if (facts.IsReceiver && b.Enabled)
            {
                hears |= facts.Hears;
            }

            carries |= CarriedBy(facts);
        }

        obj.TriggerHears = hears;
        obj.TriggerCarries = carries;
        obj.TriggerInterestStamp = _stamp;
    }

    private ulong CarriedBy(TypeFacts facts)
    {
        if (facts.Stamp != _stamp)
        {
            ulong carries = 0;
            for (int i = 0; i < _partners.Count; i++)
            {
                if (_partners[i].IsAssignableFrom(facts.Type))
                {
                    carries |= 1UL << (i + 1);
                }
            }

            facts.Carries = carries;
            facts.Stamp = _stamp;
        }

        return facts.Carries;
    }

    private TypeFacts FactsOf(Type type)
    {
        if (_facts.TryGetValue(type, out var known))
        {
            return known;
        }

        bool receiver = Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerExit));
        ulong hears = 0;
        if (receiver)
        {
            var declared = type.GetCustomAttribute<HearsTriggersFromAttribute>(inherit: false);
            hears = declared is null ? Everything : HeardBy(type, declared.Partners);
        }

        var facts = new TypeFacts(type, receiver, hears);
        _facts.Add(type, facts);
        return facts;
    }

    private ulong HeardBy(Type receiver, IReadOnlyList<Type> partners)
    {
        if (partners is null || partners.Count == 0)
        {
            throw new InvalidOperationException(
                $"{receiver.Name} declares {nameof(HearsTriggersFromAttribute)} without a partner type: name at least one, or drop the declaration to hear every collider.");
        }

        ulong hears = 0;
        for (int i = 0; i < partners.Count; i++)
        {
            var partner = partners[i] ?? throw new InvalidOperationException($"{receiver.Name} declares a null partner type in {nameof(HearsTriggersFromAttribute)}.");
            int bit = BitOf(partner);
            if (bit < 0)
            {
                return Everything;
            }

            hears |= 1UL << bit;
        }

        return hears;
    }

    private int BitOf(Type partner)
    {
        int index = _partners.IndexOf(partner);
        if (index >= 0)
        {
            return index + 1;
        }

        if (_partners.Count + 1 >= Bits)
        {
            return -1;
        }

        _partners.Add(partner);
        _stamp++;
        return _partners.Count;
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collider)])!.DeclaringType != typeof(Behaviour);

    private sealed class TypeFacts(Type type, bool isReceiver, ulong hears)
    {
        public Type Type { get; } = type;

        /// <summary>Overrides a trigger hook.</summary>
        public bool IsReceiver { get; } = isReceiver;

        public ulong Hears { get; } = hears;

        /// <summary>The partner bits of the types it is, as of <see cref="Stamp"/>.</summary>
        public ulong Carries { get; set; }

        public int Stamp { get; set; }
    }
}
