namespace Vexo.Game.InGame.Scene;

/// <summary>The player's look type: which way the body faces.</summary>
public enum Look
{
    /// <summary>Not aiming: the body faces the direction of movement.</summary>
    None = 0,

    /// <summary>Aiming: the body faces the aim direction.</summary>
    Aim = 1,
}
