/*
 * Measures what subscriptions and timers add to a frame in a world without a level. Setup builds
 * the objects once, and each Frame call steps that same world again, so counters and timers carry
 * on from one measured frame to the next.
 */
using BenchmarkDotNet.Attributes;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Benchmarks;

/// <summary>One frame of 1,000 objects, each with five filtered per-frame subscriptions and a running game-time timer.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var world = _host.World;
        for (int i = 0; i < Objects; i++)
        {
            var obj = world.CreateObject("Object" + i);
            var counter = obj.AddBehaviour<Counter>();
            for (int s = 0; s < 5; s++)
            {
                // The counter is passed as state, so both lambdas can be static and capture
                // nothing. With 1,000 objects this makes 5,000 filter calls a frame.
                obj.EveryFrame
                    .Where(counter, static (_, c) => c.Enabled)
                    .Subscribe(counter, static (_, c) => c.Ticks++)
                    .AddTo(obj);
            }

            // The timer runs on the world's clock, so it moves with stepped frames and not with
            // wall time.
            Observable.Interval(TimeSpan.FromSeconds(0.5), world.Clock)
                .Subscribe(counter, static (_, c) => c.Timer++)
                .AddTo(obj);
        }

        // Warm up past the first-frame hooks and the first timer ticks.
        _host.Step(120);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Timer;
    }
}
