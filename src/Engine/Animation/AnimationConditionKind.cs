namespace Vexo.Engine.Animation;

public enum AnimationConditionKind
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,

    /// <summary>A bool parameter is false.</summary>
    IsFalse,

    /// <summary>A float parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float parameter is below the threshold.</summary>
    Less,

    /// <summary>A trigger is set; firing the transition clears it.</summary>
    Triggered,

    /// <summary>The current state has played its length (no parameter).</summary>
    Finished,
}
