using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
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

    public static ScenarioResult Run(HarnessSettings settings)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, RepoPaths.Level, HarnessTypes.Level);
        var bot = GameBot.Attach(host.World);

        var world = host.World;
        var sample = new FrameSample();
        Action step = host.Step;
        Action decide = bot.Prepare;
        host.Step(settings.WarmUpFrames * 4);

        int frames = (int)(settings.DesignSeconds / HarnessSettings.FrameTime);
        for (int round = 0; round < settings.Rounds; round++)
        {
            sample.Measure(frames, HarnessSettings.FrameTime, step, decide);
        }

        bool met = sample.P99 <= P99BudgetMs && sample.AllocatedBytes == 0 && sample.Gen0Collections == 0;
        return new ScenarioResult("design", "the level, played by the bot", sample)
        {
            Budget = "p99 ≤ 0.5 ms, 0 B/frame, 0 gen0/min",
            Met = met,
            Notes = $"{world.Objects.Count} objects at the end; the bot's decisions are made before each frame, untimed",
        };
    }
}
