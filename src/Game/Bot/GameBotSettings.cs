namespace Vexo.Bot;

/// <summary>How the bot plays; distances in world units on the ground, times in seconds of game time.</summary>
public sealed class GameBotSettings
{
    /// <summary>Enemies nearer than this are fought; a little short of the player's shot range.</summary>
    public float EngageRange { get; init; } = 9f;

    /// <summary>While fighting, the bot closes in to this distance and backs off when nearer than half of it.</summary>
    public float FightDistance { get; init; } = 5.5f;

    /// <summary>While there is something to buy, a coin is fetched when it lengthens the way to the zone by less than this.</summary>
    public float CoinDetour { get; init; } = 5f;

    /// <summary>With nothing to buy, coins nearer than this to the bot's guard post (to the bot, with no enemy left) are picked up.</summary>
    public float CoinRange { get; init; } = 9f;

    /// <summary>With nothing to buy and no enemy in reach, coins nearer than this to the post (or the bot) are swept up.</summary>
    public float SweepRange { get; init; } = 20f;

    /// <summary>With nothing to buy, the bot guards the road this far along it from the defended end...</summary>
    public float GuardDistance { get; init; } = 12f;

    /// <summary>...standing this far to the road's side, the side the shops are on.</summary>
    public float GuardOffset { get; init; } = 3.5f;

    /// <summary>Standing nearer than this to the road's middle counts as standing on it.</summary>
    public float RoadClearance { get; init; } = 2.2f;

    /// <summary>Within this of a destination the bot stops walking.</summary>
    public float ArriveDistance { get; init; } = 0.35f;

    /// <summary>Walking that gains less than this per second for <see cref="StuckTime"/> counts as stuck, and the bot steps aside.</summary>
    public float StuckSpeed { get; init; } = 0.4f;

    public float StuckTime { get; init; } = 0.5f;

    /// <summary>How long a side step lasts once the bot is stuck.</summary>
    public float SideStepTime { get; init; } = 0.6f;
}
