namespace Vexo.Engine.Core;

/// <summary>The links the update pass follows from an object to its per-frame work, in the order it reaches them.</summary>
internal enum FrameLink
{
    /// <summary>The object's frame stream, its transform and its lone frame-hooked behaviour.</summary>
    Stream,

    /// <summary>The stream's only subscriber.</summary>
    Subscriber,

    /// <summary>The behaviour that subscriber calls.</summary>
    Target,

    /// <summary>What that behaviour reads each frame (<see cref="Behaviour.FrameWorkHint"/>).</summary>
    TargetWork,
}
