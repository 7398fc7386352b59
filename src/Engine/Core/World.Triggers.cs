using Vexo.Engine.Physics;

namespace Vexo.Engine.Core;

public sealed partial class World
{
    /// <summary>Trigger hooks go through the same guard as every other hook, so a failing one is reported alike.</summary>
    internal void DeliverTriggerEnter(Behaviour receiver, Collider other) =>
        Guard(receiver, static (b, o) => b.OnTriggerEnter(o), other);

    internal void DeliverTriggerExit(Behaviour receiver, Collider other) =>
        Guard(receiver, static (b, o) => b.OnTriggerExit(o), other);
}
