namespace Vexo.Engine.Core;

/// <summary>
/// The stages of one frame, in the order <see cref="World.Step"/> runs them; the order of this list is the
/// frame's order, and no level or host can change it. World systems take part in the stages they declare
/// (<see cref="WorldSystem.Stages"/>), after the world's own work of that stage.
/// </summary>
public enum FrameStage
{
    /// <summary>The input source is sampled and this frame's pressed and released edges computed.</summary>
    Input,

    /// <summary>Pointer clicks of this frame are delivered to the interface.</summary>
    UiClicks,

    /// <summary>Game time advances by frame time x time scale; due timers fire; finished resource loads complete.</summary>
    Clock,

    /// <summary>First-frame hooks of behaviours created before this frame began, in creation order.</summary>
    FirstFrame,

    /// <summary>Fixed physics steps, each followed by its trigger enters and exits.</summary>
    Physics,

    /// <summary>Live active objects in creation order: behaviours' frame hooks, then the object's per-frame stream.</summary>
    Update,

    Tweens,

    /// <summary>Animation controllers, leg animation and look-at constraints pose the models.</summary>
    Animation,

    Particles,

    /// <summary>The audio backend advances on game time.</summary>
    Audio,

    /// <summary>Routines resume (a null yield waits one frame; wait-until conditions are tested once).</summary>
    Routines,

    /// <summary>Destroyed objects are removed: deactivation and destruction hooks, lifetime resources, then systems.</summary>
    Removal,

    /// <summary>A requested scene load is carried out.</summary>
    SceneLoad,
}
