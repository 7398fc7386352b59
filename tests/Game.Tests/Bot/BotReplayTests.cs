/*
 * Records a bot's game as replay text and plays that text back in a new world, comparing the two
 * once per second. The same text must pass its checks, while a copy with another seed must be
 * reported as out of step.
 */
using Vexo.Bot;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Replays;
using Vexo.Game.Tests.InGame;
using Vexo.Testing;

namespace Vexo.Game.Tests.Bot;

/// <summary>A bot's game on the shipped level, recorded with uneven frame times, replays to the same state every second.</summary>
public sealed class BotReplayTests
{
    [Fact]
    public void A_recorded_bot_game_replays_exactly_and_a_changed_seed_is_caught()
    {
        var text = RecordBotGame(seed: 4, seconds: 30);

        var same = Replay(text);
        // The seed is changed in the text itself. If "seed 4" did not occur there, this replay
        // would equal the first and the expected desync would be missing.
        var reseeded = Replay(text.Replace("seed 4", "seed 5", StringComparison.Ordinal));

        Assert.True(same.Desync is null, $"desync at second {same.Desync?.Second}");
        Assert.Equal(30, same.ChecksPassed);
        Assert.NotNull(reseeded.Desync);
        // Checks are numbered from second 1 and counting stops at the first mismatch: after 3
        // passed checks the desync is at second 4.
        Assert.Equal(reseeded.ChecksPassed + 1, reseeded.Desync!.Value.Second);
    }

    private static string RecordBotGame(int seed, double seconds)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, IngameLevel.Path, IngameLevel.Types);
        GameBot.Attach(host.World);
        using var writer = new StringWriter();
        // The recorder is disposed before the writer is read, so whatever it writes on closing is
        // in the returned text.
        using (var recorder = new ReplayRecorder(host.World, writer, "levels/Ingame.scene.json"))
        {
            // Frame times as a real window gives them: mostly 60 Hz, now and then a slow frame.
            double elapsed = 0;
            // The extra hundredth of a second carries the game past second 30 despite rounding in
            // the sum, so the 30th check is recorded.
            for (int i = 0; elapsed < seconds + 0.01; i++)
            {
                // Frame 3 takes 31 ms and frame 5 takes 12.5 ms. Where both conditions hold, as at
                // i = 38, the first one wins.
                float dt = i % 7 == 3 ? 0.031f : i % 11 == 5 ? 0.0125f : 1f / 60f;
                recorder.Step(dt);
                elapsed += dt;
            }
        }

        return writer.ToString();
    }

    /// <summary>
    /// No bot is attached here, so what the player does has to come from the recorded text. The
    /// level is loaded into the world the replay starts, before the run begins.
    /// </summary>
    private static ReplayPlayer Replay(string text)
    {
        // The type's full name is needed because inside this class the plain name Replay means the
        // method.
        var player = new ReplayPlayer(Vexo.Engine.Replays.Replay.Parse(text, "bot.replay"));
        var world = player.StartWorld();
        LevelLoader.RegisterAndLoad(world, IngameLevel.Path, IngameLevel.Types);
        player.RunToEnd();
        return player;
    }
}
