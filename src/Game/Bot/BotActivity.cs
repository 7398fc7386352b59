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

    /// <summary>Nothing to buy: walking towards the nearest enemy.</summary>
    Hunting,

    /// <summary>Nothing to do: standing off the road.</summary>
    Idle,
}
