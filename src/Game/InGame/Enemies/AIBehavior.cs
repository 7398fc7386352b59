namespace Vexo.Game.InGame.Enemies;

/// <summary>What an enemy is doing. A road walker goes WalkToLine, WalkOnLine, ReachedAtTheEndOfLine; a guard goes WaitingForChaseTarget and Chase; either may end in Died.</summary>
public enum AIBehavior
{
    /// <summary>No behaviour yet.</summary>
    Idle = 0,

    /// <summary>Walking straight to the nearest point of the road.</summary>
    WalkToLine = 1,

    /// <summary>Walking along the road towards its distance 0.</summary>
    WalkOnLine = 2,

    /// <summary>Standing until the player enters the chase volume.</summary>
    WaitingForChaseTarget = 3,

    /// <summary>Following the chase target.</summary>
    Chase = 4,

    /// <summary>Killed; the body shrinks away.</summary>
    Died = 5,

    /// <summary>Reached distance 0 of the road; the enemy is destroyed at once, without dying.</summary>
    ReachedAtTheEndOfLine = 6,
}
