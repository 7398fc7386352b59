/*
 * Checks `Watch`, whose subscriptions are ended by disposing the returned handle and not by an
 * owner's removal. The callbacks are static and get their list as an argument, so they capture
 * nothing. The tests cover reuse of a disposed handle, completed publishers, a plain R3 `Subject`,
 * and allocation after a first warm-up cycle.
 */
using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class PooledWatchTests
{
    [Fact]
    public void A_disposed_watch_hears_nothing_more_and_its_reused_handle_serves_only_the_next_watcher()
    {
        var publisher = new Publisher<int>();
        var first = new List<int>();
        var second = new List<int>();
        var third = new List<int>();
        var firstWatch = publisher.Watch(first, static (v, seen) => seen.Add(v));
        var secondWatch = publisher.Watch(second, static (v, seen) => seen.Add(v));
        publisher.Publish(1);

        firstWatch.Dispose();
        publisher.Publish(2);
        // Made after the first watch was disposed, so it can take over that handle; it must hear 3
        // and 4 but nothing sent earlier.
        var thirdWatch = publisher.Watch(third, static (v, seen) => seen.Add(v));
        publisher.Publish(3);
        secondWatch.Dispose();
        publisher.Publish(4);
        thirdWatch.Dispose();
        publisher.Publish(5);

        Assert.Equal([1], first);
        Assert.Equal([1, 2, 3], second);
        Assert.Equal([3, 4], third);
        Assert.False(publisher.HasObservers);
    }

    [Fact]
    public void Watching_a_completed_publisher_registers_nothing_and_another_source_is_subscribed_as_usual()
    {
        var ended = new Publisher<int>();
        ended.Complete();
        var subject = new Subject<int>();
        var seen = new List<int>();

        using var onEnded = ended.Watch(seen, static (v, s) => s.Add(v));
        // The factor of 10 tells the sources apart: the subject's 2 arrives as 20, while a 1 in
        // the list would have come from the completed publisher.
        var onSubject = subject.Watch(seen, static (v, s) => s.Add(v * 10));
        ended.Publish(1);
        subject.OnNext(2);
        onSubject.Dispose();
        subject.OnNext(3);

        Assert.Equal([20], seen);
        Assert.False(ended.HasObservers);
    }

    [Fact]
    public void Watching_and_letting_go_allocates_nothing_once_warm()
    {
        var publisher = new Publisher<int>();
        var seen = new List<int>(4);
        // The first cycle pays for the pooled objects and the cached delegate, which would
        // otherwise count against the loop.
        Cycle(publisher, seen, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 100; i++)
        {
            Cycle(publisher, seen, i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Cycle(Publisher<int> publisher, List<int> seen, int value)
    {
        // Clearing the list, unlike adding to it, cannot make it grow, so an allocation measured
        // here comes from watching, publishing or disposing.
        var watch = publisher.Watch(seen, static (_, s) => s.Clear());
        publisher.Publish(value);
        watch.Dispose();
    }
}
