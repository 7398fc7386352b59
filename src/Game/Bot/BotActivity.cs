namespace Vexo.Bot;

/// <summary>What the bot chose to do this frame.</summary>
public enum BotActivity
{
    /// <summary>No player to play.</summary>
    Waiting,

    /// <summary>Keeping its distance from an enemy in reach (firing happens whatever the bot does).</summary>
    Fighting,

    /// <summary>Walking to the nearest coin lying on the ground.</summary>
    Collecting,

    /// <summary>Walking to, or standing in, a purchase zone that takes payments.</summary>
    Buying,

    /// <summary>Nothing to buy and no walker on the road: walking towards the nearest enemy waiting off it.</summary>
    Hunting,

    /// <summary>No enemy left: standing off the road.</summary>
    Idle,

    /// <summary>Nothing to buy: walking to, or standing at, its post beside the road near the defended end.</summary>
    Guarding,
}
