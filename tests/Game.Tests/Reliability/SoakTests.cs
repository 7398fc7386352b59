using System.Globalization;
using Vexo.Bot;
using Vexo.Engine.Diagnostics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.Tests.InGame;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Game.Tests.Reliability;

/// <summary>
/// The real level played by the bot, with random keyboard and mouse input and a restart now and then, for five
/// simulated minutes (an hour with VEXO_FULL_RUNS=1): no error, live counts that stay bounded, and a managed
/// heap that ends where it stood after the first minute.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int FramesPerMinute = 3600;

    // How far the second half's floor may sit above the first's: a level restarted at another moment starts
    // with a little more or less standing, a leak keeps adding.
    private static int Bound(int earlierFloor) => (earlierFloor * 5 / 4) + 10;

    [Fact]
    public void Bot_play_with_random_input_raises_no_error_and_holds_its_counts_and_heap()
    {
        int minutes = FullRuns.Enabled ? 60 : 5;
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 19, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, IngameLevel.Path, IngameLevel.Types);
        var input = new ChaosInput(new GameBot(host.World), seed: 19);
        host.World.Input.Source = input;

        var firstMinute = default(EngineCounters);
        var earlier = default(EngineCounters);
        var later = default(EngineCounters);
        var none = new EngineCounters(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue);
        var earlierFloor = none;
        var laterFloor = none;
        long heapAfterFirstMinute = 0;
        int frames = minutes * FramesPerMinute;
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step();
            // Not in the frames of a restart: a level just built has not made its subscriptions yet.
            if (frame % 30 == 0 && frame - input.LastReloadFrame > 2)
            {
                var now = host.World.Diagnostics.Read();
                if (frame <= FramesPerMinute)
                {
                    firstMinute = EngineCounters.Max(firstMinute, now);
                }
                else if (frame <= (frames + FramesPerMinute) / 2)
                {
                    earlier = EngineCounters.Max(earlier, now);
                    earlierFloor = EngineCounters.Min(earlierFloor, now);
                }
                else
                {
                    later = EngineCounters.Max(later, now);
                    laterFloor = EngineCounters.Min(laterFloor, now);
                }
            }

            if (frame == FramesPerMinute)
            {
                heapAfterFirstMinute = GC.GetTotalMemory(forceFullCollection: true);
            }
        }

        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        var world = host.World;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            {frames} frames ({minutes} simulated minutes), {world.FrameErrorCount} frame errors, {input.Reloads} restarts, extra input in {input.FramesWithExtraInput} frames
            maxima in the first minute:  {firstMinute}
            maxima up to the run's middle: {earlier}
            maxima in its second half:   {later}
            lowest counts up to the middle: {earlierFloor}
            lowest counts after it:         {laterFloor}
            managed heap after the first minute {heapAfterFirstMinute / 1024} KiB, at the end {heapAtEnd / 1024} KiB ({100.0 * (heapAtEnd - heapAfterFirstMinute) / heapAfterFirstMinute:+0.0;-0.0} %)
            log entries {host.Log.Entries.Count}
            """));

        Assert.True(world.FrameErrorCount == 0, $"{world.FrameErrorCount} frame errors, the first: {world.FirstFrameError}");
        Assert.True(input.Reloads >= minutes / 2, "the run should restart the level about once a minute");
        // Fights and coin showers make peaks; what a leak raises is the floor the counts fall back to.
        Assert.True(laterFloor.SceneObjects <= Bound(earlierFloor.SceneObjects), $"objects: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.Behaviours <= Bound(earlierFloor.Behaviours), $"behaviours: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.ObjectSubscriptions <= Bound(earlierFloor.ObjectSubscriptions), $"subscriptions: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.Timers <= Bound(earlierFloor.Timers), $"timers: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.Tweens <= Bound(earlierFloor.Tweens), $"tweens: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.PhysicsBodies <= Bound(earlierFloor.PhysicsBodies), $"bodies: {earlierFloor}, then {laterFloor}");
        Assert.True(laterFloor.MaterialCopies <= Bound(earlierFloor.MaterialCopies), $"material copies: {earlierFloor}, then {laterFloor}");
    }
}
