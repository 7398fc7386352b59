/*
 * Measures the bytes the current thread allocates while a populated headless world runs. Each test
 * builds its scene, steps it until lists and timers have settled, then reads the thread's counter
 * on both sides of the measured work. The difference must be exactly zero, so what is measured has
 * to avoid closures, boxing and growing lists.
 */
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Engine.Tests.Core;

/// <summary>The steady-state frame of a busy scene must not allocate: garbage would show as hitches.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_frame_of_filtered_subscriptions_and_timers_allocates_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var obj = host.World.CreateObject("Object");
            var counter = obj.AddBehaviour<Counter>();
            for (int s = 0; s < 5; s++)
            {
                // The lambdas are static and get the counter as passed state, so the callbacks
                // capture nothing.
                obj.EveryFrame
                    .Where(counter, static (_, c) => c.Enabled)
                    .Subscribe(counter, static (_, c) => c.Ticks++)
                    .AddTo(obj);
            }

            obj.EveryFrame
                .Where(counter, static (_, c) => c.Enabled)
                .ThrottleFirst(TimeSpan.FromSeconds(0.1), host.World.Clock)
                .Subscribe(counter, static (_, c) => c.Ticks++)
                .AddTo(obj);

            Observable.Interval(TimeSpan.FromSeconds(0.25), host.World.Clock)
                .Subscribe(counter, static (_, c) => c.Timer++)
                .AddTo(obj);
        }

        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 60 steps cover one second, so the 0.25 s intervals and the 0.1 s throttles come
        // due several times inside the measurement.
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_of_lone_subscriptions_whose_state_is_a_value_allocates_nothing()
    {
        // The update pass names each lone subscriber's state for loading ahead: a value must not be boxed for it.
        var host = new HeadlessHost();
        // The state tuple is copied by value, so the count lives in a shared array that the copies
        // point to.
        var ticks = new int[1];
        for (int i = 0; i < 200; i++)
        {
            var obj = host.World.CreateObject("Object");
            obj.EveryFrame.Subscribe((Step: 1, Into: ticks), static (_, s) => s.Into[0] += s.Step).AddTo(obj);
        }

        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10 warm-up and 60 measured steps make 70, and 200 objects add 1 in each: 14000.
        Assert.Equal(200 * 70, ticks[0]);
    }

    [Fact]
    public void Searching_the_scene_for_behaviours_allocates_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 100; i++)
        {
            host.World.CreateObject("Object").AddBehaviour<Counter>();
        }

        // Room for 128 holds the 100 results, so the list does not grow while measured.
        var found = new List<Counter>(128);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        found.Clear();
        host.World.FindAll(found);
        var first = host.World.FindFirst<Counter>();
        // The difference is taken before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, found.Count);
        Assert.NotNull(first);
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Timer;
    }
}
