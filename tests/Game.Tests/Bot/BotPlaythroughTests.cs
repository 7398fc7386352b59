/*
 * Lets the bot play the shipped level without a window and judges the outcome. Play loads the
 * level, attaches the bot, steps a fixed number of frames and gathers kills, coins and the best
 * shop stage in a Run. It then hashes the final world together with those tallies. One test sets
 * minimum results for a long game, and the other two compare hashes to show that a seed, and the
 * moment at which the bot decides, leave the game unchanged.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using R3;
using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;
using Vexo.Game.Tests.InGame;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Game.Tests.Bot;

/// <summary>The bot plays the shipped level for five minutes of game time at a fixed frame time and seed.</summary>
public sealed class BotPlaythroughTests(ITestOutputHelper output)
{
    private const double PlaySeconds = 300;

    [Fact]
    public void Five_minutes_of_play_kill_enemies_collect_coins_buy_a_turret_and_an_upgrade_and_the_turrets_kill_too()
    {
        var run = Play(seed: 7);
        output.WriteLine(run.ToString());

        Assert.True(run.PlayerKills >= 20, run.ToString());
        Assert.True(run.TurretKills >= 10, run.ToString());
        Assert.True(run.Coins >= 30, run.ToString());
        // The best stage starts at -1, so this needs some shop whose upgrade index has reached at
        // least 1.
        Assert.True(run.BestStage >= 1, run.ToString());
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_twice()
    {
        var first = Play(seed: 11, seconds: 90);
        var second = Play(seed: 11, seconds: 90);

        Assert.Equal(first.StateHash, second.StateHash);
        Assert.Equal(first.ToString(), second.ToString());
    }

    [Fact]
    public void A_bot_that_decides_before_each_frame_plays_the_same_game_as_one_that_decides_inside_it()
    {
        var inside = Play(seed: 11, seconds: 90);
        // Same seed and length as the other run, so the only difference is that Prepare is called
        // ahead of each step.
        var ahead = Play(seed: 11, seconds: 90, decideAhead: true);

        Assert.Equal(inside.StateHash, ahead.StateHash);
        Assert.Equal(inside.ToString(), ahead.ToString());
    }

    private static Run Play(int seed, double seconds = PlaySeconds, bool decideAhead = false)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, IngameLevel.Path, IngameLevel.Types);
        var bot = GameBot.Attach(host.World);
        var run = new Run();
        // The broker is shared by the whole process, so the subscription has to end with this run;
        // otherwise coins of a later run would be added to this tally as well.
        using var coins = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(run, static (m, r) => r.Coins += m.Value);
        var watched = new HashSet<Attackable>();
        var found = new List<Attackable>();
        // Rounded, because a frame time such as 1/60 is not exact in binary: a quotient just below
        // a whole number would lose a frame if the cast cut it off.
        int frames = (int)Math.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (decideAhead)
            {
                bot.Prepare();
            }

            host.Step();
            found.Clear();
            // The search is repeated after each step because enemies appear during play, and one
            // found late still needs its death watched.
            host.World.FindAll(found);
            foreach (var a in found)
            {
                // Add returns false for an enemy already in the set, so one life gets one
                // subscription and its death is counted once.
                if (a.Team == TeamType.Enemy && watched.Add(a))
                {
                    a.OnDiedEvent.Subscribe(run, static (causer, r) => r.CountKill(causer)).AddTo(a.SceneObject);
                    // A removed enemy's object may come back as a new enemy: each life is watched.
                    a.SceneObject.Destroyed.Subscribe((watched, a), static (_, s) => s.watched.Remove(s.a));
                }
            }
        }

        var shops = new List<TurretShopVM>();
        host.World.FindAll(shops);
        foreach (var shop in shops)
        {
            // Taken at the end of the run as the highest index over the shops; with no shop in the
            // world it stays -1.
            run.BestStage = Math.Max(run.BestStage, TestScene.ModelOf(shop).UpgradeIndex);
        }

        // The hash includes the text of the run, so BestStage has to be set before this line.
        // StateHash itself is not part of that text.
        run.StateHash = Hash(host.World, run);
        return run;
    }

    // Every live object's name and placement, in creation order, with the run's tallies.
    private static string Hash(World world, Run run)
    {
        var text = new StringBuilder();
        foreach (var obj in world.Objects)
        {
            // Destroyed objects can still be in the world's list and are left out of the hash.
            if (obj.IsDestroyed)
            {
                continue;
            }

            var p = obj.Transform.Position;
            var q = obj.Transform.Rotation;
            // Four decimals in the invariant culture: the text does not depend on the machine's
            // language, and a difference too small to change the fourth decimal goes unnoticed.
            text.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.IsActiveInTree} {p.X:F4} {p.Y:F4} {p.Z:F4} {q.X:F4} {q.Y:F4} {q.Z:F4} {q.W:F4}\n");
        }

        text.Append(run);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// The object itself is handed to the subscriptions as their state, so the callbacks can be
    /// static and still add to the same tallies.
    /// </summary>
    private sealed class Run
    {
        public int PlayerKills { get; private set; }

        public int TurretKills { get; private set; }

        public int OtherKills { get; private set; }

        public int Coins { get; set; }

        public int BestStage { get; set; } = -1;

        public string StateHash { get; set; } = string.Empty;

        /// <summary>
        /// The player is tested before the turret. A null causer matches neither and counts as
        /// another kill.
        /// </summary>
        public void CountKill(SceneObject? causer)
        {
            if (causer?.GetBehaviour<PlayerCharacterVM>() is not null)
            {
                PlayerKills++;
            }
            else if (causer?.GetBehaviour<TurretVM>() is not null)
            {
                TurretKills++;
            }
            else
            {
                OtherKills++;
            }
        }

        public override string ToString() =>
            $"player kills {PlayerKills}, turret kills {TurretKills}, other kills {OtherKills}, coins {Coins}, best shop stage {BestStage}";
    }
}
