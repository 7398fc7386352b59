namespace Vexo.Engine.Core;

/// <summary>
/// Declares that a behaviour's <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/>
/// act only on colliders whose own scene object carries a live behaviour of one of <see cref="Partners"/> (or of a
/// type derived from one), and ignore every other collider. The physics then never pairs a collider with one
/// that nothing on either side would act on: in a crowd of detectors that look for one player, the thousands of
/// detector-to-detector overlaps are neither tested nor delivered.
/// </summary>
/// <remarks>
/// A receiver without this declaration hears every collider, and one such receiver on an object makes the whole
/// object hear everything. The declaration is a promise: a receiver that acts on a collider its partners do not
/// cover misses that collider. A pair that stops being heard (its partner behaviour removed, the receiver
/// switched off) ends with an exit as any ending pair does; one that becomes heard mid-overlap begins with an
/// enter. A switched-off receiver hears nothing, so it is told of what it overlaps when it is switched on again.
/// The declaration is read from the type itself, not inherited: a derived receiver that acts on the same
/// partners declares them again.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class HearsTriggersFromAttribute : Attribute
{
    public HearsTriggersFromAttribute(params Type[] partners)
    {
        Partners = partners;
    }

    /// <summary>Behaviour types, at least one, one of which the other collider's object must carry.</summary>
    public IReadOnlyList<Type> Partners { get; }
}
