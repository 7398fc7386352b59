using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.FrameHarness;

/// <summary>
/// The shipped level played by the game's bot for a minute of game time per round, the spawner at its level
/// interval: it shoots the enemies, picks up coins and buys turrets, so shots, hits, flashes, drops and coin
/// indicators all happen while measured. The bot stands in for a person, so its thinking is not the game's:
/// it decides each frame's input just before the frame, outside the timing, from the scene as the previous frame
/// left it (what it would see at the start of the frame anyway), and the frame is handed exactly that input, so
/// the play is the same as with the bot deciding inside the frame.
/// </summary>
internal static class DesignScenario
{
    public const double P99BudgetMs = 0.5;

    /// <summary>
    /// The working state, held to the budget, and before it the first minute after warm-up while the bot is still
    /// buying, shown beside it for what the level costs while it grows.
    /// </summary>
    public static IReadOnlyList<ScenarioResult> Run(HarnessSettings settings)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, RepoPaths.Level, HarnessTypes.Level);
        var bot = GameBot.Attach(host.World);

        var world = host.World;
        var sample = new FrameSample();
        Action step = host.Step;
        Action decide = bot.Prepare;
        host.Step(settings.WarmUpFrames * 4);

        // The level's working state is the one a player keeps to: everything bought, the turrets firing, the bot
        // guarding and sweeping up. Before that the world grows (turrets, coins lying while it pays), and what is
        // measured then is first-time work. So the warm-up plays until nothing is left to buy, then a round more,
        // for pools and lists to reach the size that state needs.
        int frames = (int)(settings.DesignSeconds / HarnessSettings.FrameTime);
        var buying = new FrameSample();
        int objectsBefore = world.Objects.Count;
        buying.Measure(frames, HarnessSettings.FrameTime, step, decide);
        int objectsAfter = world.Objects.Count;

        double settledAt = SettleUntilAllBought(host, settings.DesignSettleLimitSeconds);
        if (settings.DesignSettleLimitSeconds > 0)
        {
            host.Step(frames);
        }

        for (int round = 0; round < settings.Rounds; round++)
        {
            sample.Measure(frames, HarnessSettings.FrameTime, step, decide);
        }

        bool met = sample.P99 <= P99BudgetMs && sample.AllocatedBytes == 0 && sample.Gen0Collections == 0;
        return
        [
            new ScenarioResult("design", "the level, played by the bot", sample)
            {
                Budget = "p99 ≤ 0.5 ms, 0 B/frame, 0 gen0/min",
                Met = met,
                Notes = FormattableString.Invariant($"everything bought at {settledAt:0} s, measured after a round more; {world.Objects.Count} objects at the end; the bot decides before each frame, untimed"),
            },
            new ScenarioResult("design", "its first minute after warm-up, while the bot buys", buying)
            {
                Notes = FormattableString.Invariant($"not held to the budget: the world grows ({objectsBefore} to {objectsAfter} objects: turrets bought, coins lying while the bot pays), so new copies are made"),
            },
        ];
    }

    // Plays until no purchase zone takes payments any more, at most limitSeconds of game time; returns the game time then.
    private static double SettleUntilAllBought(HeadlessHost host, int limitSeconds)
    {
        var zones = new List<PurchaseArea>();
        int limit = (int)(limitSeconds / HarnessSettings.FrameTime);
        for (int i = 0; i < limit && AnyOpen(host.World, zones); i++)
        {
            host.Step();
        }

        return host.World.Clock.ElapsedSeconds;
    }

    private static bool AnyOpen(World world, List<PurchaseArea> zones)
    {
        zones.Clear();
        world.FindAll(zones);
        foreach (var zone in zones)
        {
            if (zone.CanPurchase && !zone.IsHidden)
            {
                return true;
            }
        }

        return false;
    }
}
