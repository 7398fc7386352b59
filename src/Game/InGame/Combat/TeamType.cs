namespace Vexo.Game.InGame.Combat;

/// <summary>The side an object fights on. <see cref="None"/> hurts and is hurt by everybody.</summary>
public enum TeamType
{
    None = 0,
    Player = 1,
    Enemy = 2,
}
