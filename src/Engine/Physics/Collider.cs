using Vexo.Engine.Core;

namespace Vexo.Engine.Physics;

/// <summary>Base of the engine's collision shapes.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger { get; set; }
}
