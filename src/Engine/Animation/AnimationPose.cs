namespace Vexo.Engine.Animation;

/// <summary>The procedural movement a state gives the model.</summary>
public enum AnimationPose
{
    /// <summary>The model's rest pose.</summary>
    Still,

    /// <summary>A slow breathing bob.</summary>
    Idle,

    /// <summary>A stepping bob and sway, faster and larger with the state's speed parameter.</summary>
    Walk,

    /// <summary>Leaning slightly forward.</summary>
    Aim,

    /// <summary>A quick kick back that settles over the state's length.</summary>
    Recoil,

    /// <summary>Falling over backwards over the state's length, and lying there.</summary>
    Die,
}
