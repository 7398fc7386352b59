namespace Vexo.Engine.Animation;

public enum AnimationParameterKind
{
    Float,
    Bool,

    /// <summary>A flag that stays set until a transition that tests it fires, which clears it.</summary>
    Trigger,
}
