namespace Vexo.Bot;

/// <summary>What the bot chose to do this frame.</summary>
public enum BotActivity
{
    /// <summary>No player to play, or the player is dead.</summary>
    Waiting,

    /// <summary>An enemy is in reach: aiming and firing at the nearest one.</summary>
    Fighting,

    /// <summary>Walking to the nearest coin lying on the ground.</summary>
    Collecting,

    /// <summary>Walking to, or standing in, a purchase zone that takes payments.</summary>
    Buying,

    /// <summary>Nothing to buy: walking towards the nearest enemy.</summary>
    Hunting,

    /// <summary>Nothing to do: standing off the road.</summary>
    Idle,
}
