/*
 * Checks calls scheduled on the world clock by stepping a headless host and looking at a log or a
 * run count. One test follows a handle from pending to finished or cancelled, then shows that it
 * has no hold on a later call. The other lets a call schedule its successor and measures
 * allocation after a warm-up.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Engine.Tests.Core;

public sealed class ClockCallTests
{
    [Fact]
    public void A_call_runs_once_when_due_and_a_cancelled_or_stale_handle_changes_nothing()
    {
        var host = new HeadlessHost();
        var clock = host.World.Clock;
        var log = new List<string>();
        var first = clock.After(0.5, log, static s => ((List<string>)s!).Add("first"));
        var cancelled = clock.After(0.25, log, static s => ((List<string>)s!).Add("cancelled"));
        cancelled.Cancel();

        // A step is 1/60 s, so 0.5 s falls due around step 30: 29 steps stop short of it and two
        // more go past it.
        host.Step(29);
        Assert.Empty(log);
        Assert.True(first.IsPending);

        host.Step(2);
        Assert.Equal(["first"], log);
        Assert.False(first.IsPending);

        // The finished call's timer serves the next call; the old handle must not cancel it.
        var next = clock.After(0.1, log, static s => ((List<string>)s!).Add("next"));
        first.Cancel();
        cancelled.Cancel();
        host.Step(10);

        Assert.Equal(["first", "next"], log);
        Assert.False(next.IsPending);
        Assert.False(default(GameClock.ScheduledCall).IsPending);
    }

    [Fact]
    public void A_call_may_schedule_the_next_and_calls_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var chain = new Chain(host.World.Clock);
        chain.Start();
        host.Step(60);
        // The count is read here so that the later check covers the measured 60 steps alone.
        int warm = chain.Runs;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(warm + 60, chain.Runs);
    }

    private sealed class Chain(GameClock clock)
    {
        public int Runs { get; private set; }

        public void Start() => clock.After(1 / 60.0, this, static s => ((Chain)s!).Run());

        private void Run()
        {
            Runs++;
            // Scheduling from inside the running call keeps the chain at one run a step.
            Start();
            clock.After(1, this, static _ => { }).Cancel();
        }
    }
}
