/*
 * Measures that the shipped level, once everything is bought, runs a minute of play without
 * allocating on the game thread. A bot plays until no purchase zone is open and then for another
 * minute, after which Watch subscribes to the spawn events and the counted minute begins. Within
 * it only the host's step is measured, not the bot's decisions. The counts from Watch and the coin
 * total prove that shooting, killing and collecting really went on in that time.
 */
using R3;
using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.Tests.InGame;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.Game.Tests.Frame;

/// <summary>The shipped level in the state a player keeps to: everything bought, the turrets firing, the bot guarding and sweeping up.</summary>
public sealed class ShippedLevelAllocationTests
{
    /// <summary>
    /// Ten minutes at 60 frames a second, 36,000 frames; a stretch is one minute, 3,600 frames.
    /// </summary>
    private const int SettleLimitFrames = 600 * 60;
    private const int StretchFrames = 60 * 60;

    [Fact]
    public void Once_everything_is_bought_a_minute_of_shooting_killing_and_collecting_allocates_nothing_on_the_game_thread()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, IngameLevel.Path, IngameLevel.Types);
        var bot = GameBot.Attach(host.World);
        var world = host.World;

        // Played until no zone takes payments, then a minute more, for pools and lists to reach what this state needs.
        for (int i = 0; i < SettleLimitFrames && AnyZoneOpen(world); i++)
        {
            PlayFrame(host, bot);
        }

        // The loop also ends at its limit, so this tells a finished level from one that ran out of
        // time.
        Assert.False(AnyZoneOpen(world), "the bot had not bought everything after ten minutes");
        for (int i = 0; i < StretchFrames; i++)
        {
            PlayFrame(host, bot);
        }

        // Subscribing allocates, so it has to be done before the counted stretch.
        var seen = Watch(world);
        var coins = world.FindFirst<CoinCounter>()!;
        int totalBefore = coins.Total;

        // The bot decides before each frame, outside the count, as a person at the keys would.
        long allocated = 0;
        for (int i = 0; i < StretchFrames; i++)
        {
            bot.Prepare();
            // The counter covers the current thread and keeps growing, so the difference around
            // the step is what that frame allocated.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A level where nothing happens would pass the allocation check too easily, so each kind
        // of activity must have occurred at least once.
        Assert.True(seen.Shots > 0 && seen.Drops > 0 && seen.Indicators > 0 && coins.Total > totalBefore, $"a quiet stretch: {seen.Shots} shots, {seen.Drops} coins dropped, {seen.Indicators} indicators, {coins.Total - totalBefore} coins collected");
        Assert.Equal(0, allocated);
    }

    private static void PlayFrame(HeadlessHost host, GameBot bot)
    {
        bot.Prepare();
        host.Step();
    }

    // Counts copies of the shot, coin and coin indicator templates as they appear; subscribed before the stretch.
    private static Seen Watch(World world)
    {
        var seen = new Seen();
        var templates = new HashSet<ObjectTemplate>();
        foreach (var weapon in All<WeaponVM>(world))
        {
            var shot = TestScene.FieldOf<ObjectTemplate?>(weapon, "_projectileTemplate");
            // Add returns false for a template already seen, so weapons sharing one template do
            // not count a shot twice.
            if (shot is not null && templates.Add(shot))
            {
                shot.Spawned.Subscribe(seen, static (_, s) => s.Shots++);
            }
        }

        // Coin templates are found through the enemies present now; with none in the world, Drops
        // would stay 0 and the activity check would fail.
        foreach (var enemy in All<EnemyVM>(world))
        {
            foreach (var drop in TestScene.FieldOf<DropItemData[]>(enemy, "_dropItemDatas"))
            {
                if (drop.Item is { } coin && templates.Add(coin))
                {
                    coin.Spawned.Subscribe(seen, static (_, s) => s.Drops++);
                }
            }
        }

        var indicator = TestScene.FieldOf<ObjectTemplate?>(world.FindFirst<CoinIndicatorPlayer>()!, "_coinIndicatorTemplate");
        indicator?.Spawned.Subscribe(seen, static (_, s) => s.Indicators++);
        return seen;
    }

    /// <summary>
    /// A zone is open while it can be purchased and is not hidden; the first such zone ends the
    /// search.
    /// </summary>
    private static bool AnyZoneOpen(World world)
    {
        foreach (var zone in All<PurchaseArea>(world))
        {
            if (zone.CanPurchase && !zone.IsHidden)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds a new list on each call, so it is used outside the measured steps.
    /// </summary>
    private static List<T> All<T>(World world)
        where T : class
    {
        var found = new List<T>();
        world.FindAll(found);
        return found;
    }

    /// <summary>
    /// A class, so that the subscriptions and the test share one set of counters.
    /// </summary>
    private sealed class Seen
    {
        public int Shots { get; set; }

        public int Drops { get; set; }

        public int Indicators { get; set; }
    }
}
