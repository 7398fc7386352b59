/*
 * Pins down who hears what, and in which order, when reactive values, publishers, lists, the
 * message broker and frame streams deliver to subscribers, including those added or removed while
 * a delivery is running. Tests of plain sources subscribe, publish and compare a log; tests of
 * frames and timers move the shared host field on with Step or Advance. For the comparison with
 * R3, RunFrameScenario plays one fixed script on a host of its own, once over SubscribeFused and
 * once over SubscribeChained. Both work through a FrameProbe, and the two logs must agree.
 */
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class ReactiveTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the frame numbers in the
    /// expectations count from a fresh world.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Reactive_value_publishes_at_subscription_and_then_only_changes()
    {
        var value = new ReactiveValue<int>(1);
        var seen = new List<int>();
        using var _ = value.ReadOnly.Subscribe(seen.Add);

        // Assigning an equal value publishes nothing: of the four assignments only the first 2 and
        // the 3 reach the subscriber, after the 1 it got on subscribing.
        value.Value = 1;
        value.Value = 2;
        value.Value = 2;
        value.Value = 3;

        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void Read_only_view_cannot_be_cast_back_to_a_writable_value()
    {
        var value = new ReactiveValue<int>(1);
        // Held as object so that the check looks at the runtime type of the view, not at its
        // declared type.
        object view = value.ReadOnly;
        Assert.IsNotType<ReactiveValue<int>>(view);
    }

    [Fact]
    public void A_subscriber_added_during_a_notification_gets_the_current_value_once()
    {
        var value = new ReactiveValue<int>(0);
        var late = new List<int>();
        // The bag is a struct in R3; the lambda captures the variable itself, so its Add and the
        // Dispose at the end work on the same bag.
        var subscriptions = new DisposableBag();
        // Skip(1) drops the 0 handed over on subscribing and Take(1) ends after the first change,
        // so the late subscriber joins exactly once, in the middle of publishing 5. It gets 5 from
        // its own Subscribe call; the delivery still running must not hand it 5 again.
        value.Skip(1).Take(1).Subscribe(_ => subscriptions.Add(value.Subscribe(late.Add)));

        value.Value = 5;
        value.Value = 6;

        Assert.Equal([5, 6], late);
        subscriptions.Dispose();
    }

    [Fact]
    public void A_subscriber_added_to_a_publisher_during_a_notification_waits_for_the_next_event()
    {
        var publisher = new Publisher<int>();
        var late = new List<int>();
        // A publisher has no current value to hand over, so the subscriber added while 1 is being
        // delivered misses it and starts with 2. Take(1) keeps the second event from adding
        // another one.
        publisher.Take(1).Subscribe(_ => publisher.Subscribe(late.Add));

        publisher.Publish(1);
        publisher.Publish(2);

        Assert.Equal([2], late);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_subscriber_removed_during_a_notification_gets_nothing_more(bool growDuringDelivery)
    {
        var publisher = new Publisher<int>();
        IDisposable? second = null;
        var got = new List<int>();
        publisher.Subscribe(_ =>
        {
            // Subscribing comes before the removal, so in the true case the removal has to reach a
            // delivery that began before the observers grew in number.
            if (growDuringDelivery)
            {
                // Enough new subscribers to outgrow the observer array mid-delivery.
                for (int i = 0; i < 8; i++)
                {
                    publisher.Subscribe(static _ => { });
                }
            }

            // This subscriber was added first and runs first, so the second one is gone before its
            // turn in event 1 and must miss that event too. On event 2 the handle is disposed
            // again, which must do no harm.
            second?.Dispose();
        });
        second = publisher.Subscribe(got.Add);

        publisher.Publish(1);
        publisher.Publish(2);

        Assert.Empty(got);
    }

    /// <summary>
    /// Runs the same steps over a value, which replays its current value on subscribing, and over a
    /// publisher, which does not. That replay is the only reason the expected lists differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disposed_subscriptions_handle_serves_a_later_subscriber_and_a_second_dispose_detaches_nobody(bool throughValue)
    {
        var value = new ReactiveValue<int>(0);
        var publisher = new Publisher<int>();
        Observable<int> source = throughValue ? value.ReadOnly : publisher;
        var first = new List<int>();
        var later = new List<int>();

        var gone = source.Subscribe(first.Add);
        gone.Dispose();
        var kept = source.Subscribe(later.Add);
        // If the source reuses what the first subscription left behind, this stale handle could
        // point at the later subscriber, which must stay attached.
        gone.Dispose();
        // Both sources fire in both cases, but only the chosen one has subscribers, so the other
        // call has no effect on the lists.
        value.Value = 1;
        publisher.Publish(1);
        kept.Dispose();
        kept.Dispose();
        var third = new List<int>();
        // Through the value, the third subscriber gets the current 1 at once and then 2; through
        // the publisher it gets only 2. The doubly disposed handle before it must not cost it
        // either.
        source.Subscribe(third.Add);
        value.Value = 2;
        publisher.Publish(2);

        Assert.Equal(throughValue ? [0] : [], first);
        Assert.Equal(throughValue ? [0, 1] : [1], later);
        Assert.Equal(throughValue ? [1, 2] : [2], third);
    }

    [Fact]
    public void Reactive_list_reports_adds_and_removes_to_earlier_subscribers_only()
    {
        var list = new ReactiveList<string>();
        var events = new List<string>();
        list.ObserveAdd().Subscribe(c => events.Add($"+{c.Value}@{c.Index}"));
        list.ObserveRemove().Subscribe(c => events.Add($"-{c.Value}@{c.Index}"));

        list.Add("a");
        list.Add("b");
        // Removing an item that is not there returns false and raises no event, which is why the
        // log holds a single removal.
        Assert.False(list.Remove("missing"));
        list.Remove("a");

        Assert.Equal(["+a@0", "+b@1", "-a@0"], events);
        Assert.Equal(["b"], list);
    }

    [Fact]
    public void A_reactive_lists_read_only_view_follows_it_and_cannot_be_cast_back()
    {
        var list = new ReactiveList<string>();
        var view = list.ReadOnly;
        var events = new List<string>();
        view.ObserveAdd().Subscribe(c => events.Add($"+{c.Value}@{c.Index}"));
        view.ObserveRemove().Subscribe(c => events.Add($"-{c.Value}@{c.Index}"));

        list.Add("a");
        list.Add("b");
        list.RemoveAt(0);

        Assert.Equal(["+a@0", "+b@1", "-a@0"], events);
        Assert.Equal(["b"], view);
        // After "a" leaves index 0, "b" moves down from 1 to 0, and the view shows this without
        // being fetched again.
        Assert.Equal((1, "b", 0), (view.Count, view[0], view.IndexOf("b")));
        Assert.IsNotType<ReactiveList<string>>((object)view);
    }

    [Fact]
    public void Message_broker_delivers_by_exact_message_type()
    {
        var broker = MessageBroker.Default;
        var ints = new List<int>();
        var objects = 0;
        // The broker is reached through a static property, so both receivers are detached when the
        // test ends.
        using var a = broker.Receive<int>().Subscribe(ints.Add);
        // An int converts to object, yet this receiver must stay silent: messages are matched by
        // the type argument of Publish, not by assignability.
        using var b = broker.Receive<object>().Subscribe(_ => objects++);

        broker.Publish(7);

        Assert.Equal([7], ints);
        Assert.Equal(0, objects);
    }

    [Fact]
    public void Frame_subscriptions_of_one_object_run_in_subscription_order_reading_current_state()
    {
        var obj = _host.World.CreateObject("Owner");
        var order = new List<string>();
        // Each filter has to be evaluated when its turn comes. Were all filters evaluated before
        // the first callback, the gate would still be false and "sees it open" would be missing;
        // the last filter runs after the gate has closed again, so its callback is never reached.
        bool gate = false;
        obj.EveryFrame.Subscribe(_ => { order.Add("opens"); gate = true; });
        obj.EveryFrame.Where(_ => gate).Subscribe(_ => order.Add("sees it open"));
        obj.EveryFrame.Subscribe(_ => { order.Add("closes"); gate = false; });
        obj.EveryFrame.Where(_ => gate).Subscribe(_ => order.Add("never runs"));

        _host.Step();

        Assert.Equal(["opens", "sees it open", "closes"], order);
    }

    [Fact]
    public void A_lone_frame_subscriber_handing_over_to_another_keeps_delivery_order_across_frames()
    {
        // A lone subscriber is delivered to apart from the rest; it must follow the same rule as two or more:
        // one added during a delivery waits for the next frame, one removed hears nothing more.
        var obj = _host.World.CreateObject("Relay");
        var log = new List<string>();
        IDisposable? a = null, b = null;
        // Frame 1 logs a1 and swaps a for b, which waits until frame 2. There b2 adds c, which
        // waits until frame 3; b3 then removes b, c3 follows in the same frame, and c4 is alone in
        // frame 4. The handles are set before use because subscribing does not call back at once.
        a = obj.EveryFrame.Subscribe(_ =>
        {
            log.Add("a" + _host.World.Clock.FrameCount);
            a!.Dispose();
            b = obj.EveryFrame.Subscribe(_ =>
            {
                int frame = _host.World.Clock.FrameCount;
                log.Add("b" + frame);
                if (frame == 2)
                {
                    obj.EveryFrame.Subscribe(_ => log.Add("c" + _host.World.Clock.FrameCount));
                }
                else if (frame == 3)
                {
                    b!.Dispose();
                }
            });
        });

        _host.Step(4);

        Assert.Equal(["a1", "b2", "b3", "c3", "c4"], log);
    }

    [Fact]
    public void A_frame_subscription_handle_ends_only_its_own_subscription_when_the_callback_is_subscribed_again()
    {
        // The stream may serve a later subscription of the same callback from the one that ended; a handle of the
        // ended one, disposed again, must not end its successor, nor call the old target.
        var obj = _host.World.CreateObject("Repeater");
        // One static delegate serves both subscriptions, with the list as its state. Each call
        // appends the current length, so a list reads 0, 1, 2 and shows how often it was called.
        Action<Unit, List<int>> tick = static (_, log) => log.Add(log.Count);
        var before = new List<int>();
        var first = obj.EveryFrame.Subscribe(before, tick);
        _host.Step();
        first.Dispose();
        var after = new List<int>();
        obj.EveryFrame.Subscribe(after, tick);

        // Were this to end the successor, the after list would stay empty; were the old target
        // still called, the before list would grow beyond its single 0.
        first.Dispose();
        _host.Step(2);

        Assert.Equal([0], before);
        Assert.Equal([0, 1], after);
    }

    [Fact]
    public void Throttle_windows_let_one_frame_through_per_window_across_a_closed_filter()
    {
        var obj = _host.World.CreateObject("Gun");
        bool firing = true;
        var shots = new List<int>();
        obj.EveryFrame
            .Where(_ => firing)
            .ThrottleFirst(TimeSpan.FromSeconds(0.05), _host.World.Clock)
            .Subscribe(_ => shots.Add(_host.World.Clock.FrameCount))
            .AddTo(obj);

        _host.Step(11);
        Assert.Equal([1, 4, 7, 10], shots);

        // Closing the filter for a frame inside the window does not restart it.
        firing = false;
        // Frame 12 is filtered out inside the window opened at frame 10. The window still ends on
        // time, so frame 13 shoots and frame 14 is swallowed.
        _host.Step();
        firing = true;
        _host.Step(2);
        Assert.Equal([1, 4, 7, 10, 13], shots);
    }

    [Fact]
    public void A_frame_streams_own_filter_throttle_and_subscribe_deliver_exactly_as_the_same_chain_of_r3_operators()
    {
        var (fused, fusedErrors) = RunFrameScenario(static (frames, probe) => SubscribeFused(frames, probe));
        var (chained, chainedErrors) = RunFrameScenario(static (frames, probe) => SubscribeChained(frames, probe));

        // Equal logs alone would also pass if both runs missed the same event, so the checks below
        // fix some outcomes outright. The two errors are the filter failing in frame 4 and the
        // callback of that same subscription failing in frame 6, which shows that it outlives the
        // first failure.
        Assert.Equal(chained, fused);
        Assert.Equal(chainedErrors, fusedErrors);
        Assert.Equal(2, fusedErrors);
        Assert.Contains("shot 4", fused);
        Assert.Contains("late 6", fused);
        Assert.Equal(["once 2"], fused.Where(static e => e.StartsWith("once", StringComparison.Ordinal)));
    }

    /// <summary>
    /// State handed to the static callbacks, so that they capture nothing and both runs share the
    /// same helper code. Each run has its own probe, and its log is the result that gets compared.
    /// </summary>
    private sealed class FrameProbe(World world)
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Written by Tick at the start of each delivery and read by the filters after it.
        /// </summary>
        public bool Gate { get; set; }

        /// <summary>
        /// Handle that the Once callback disposes from inside its own call. It is assigned while
        /// subscribing, before the first step runs.
        /// </summary>
        public IDisposable? Once { get; set; }

        /// <summary>
        /// Adds a subscriber in mid-delivery. Each Subscribe method supplies its own version, so
        /// the late subscriber also goes through the kind of stream under test.
        /// </summary>
        public Action<FrameProbe>? Join { get; set; }

        public int Frame => world.Clock.FrameCount;

        public TimeProvider Clock => world.Clock;
    }

    private static (List<string> Log, int Errors) RunFrameScenario(Action<SceneObject, FrameProbe> subscribe)
    {
        // Rethrowing is off because two callbacks throw on purpose and the steps must carry on
        // past them.
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var obj = host.World.CreateObject("Subject");
        var probe = new FrameProbe(host.World);
        subscribe(obj, probe);
        host.Step(9);
        // The steps after the destruction show whether a subscription outlives its object:
        // anything it logged would be compared too.
        obj.Destroy();
        host.Step(3);
        // Added to the log so that throttle timers left pending are compared along with the
        // events.
        probe.Log.Add("timers left " + host.World.Clock.PendingTimerCount);
        return (probe.Log, host.World.FrameErrorCount);
    }

    // The stream's own steps: the static types pick its fused operators.
    private static void SubscribeFused(SceneObject obj, FrameProbe probe)
    {
        // The chains below must stay the same, line for line, as those in SubscribeChained; only
        // the static type of this variable may differ.
        var frames = obj.EveryFrame;
        // Tick has to be subscribed first: it sets the gate that the filters below read in the
        // same frame.
        frames.Subscribe(probe, static (_, p) => Tick(p));
        frames.Where(probe, static (_, p) => p.Gate).Subscribe(probe, static (_, p) => p.Log.Add("open " + p.Frame));
        frames.Where(probe, static (_, p) => p.Gate).ThrottleFirst(TimeSpan.FromSeconds(0.05), probe.Clock).Subscribe(probe, static (_, p) => p.Log.Add("shot " + p.Frame));
        frames.Where(probe, static (_, p) => Risky(p, 4)).Subscribe(probe, static (_, p) => p.Log.Add(Risky(p, 6) ? "risky " + p.Frame : "?"));
        probe.Once = frames.Where(probe, static (_, p) => p.Frame >= 2).Subscribe(probe, static (_, p) => Once(p));
        frames.Where(probe, static (_, p) => p.Gate).Select(probe, static (_, p) => p.Frame * 10).Subscribe(probe, static (v, p) => p.Log.Add("selected " + v));
        frames.Where(probe, static (_, p) => p.Gate).ThrottleFirst(TimeSpan.FromSeconds(0.1), probe.Clock).Select(probe, static (_, p) => p.Frame * 100).Subscribe(probe, static (v, p) => p.Log.Add("slow " + v));
        probe.Join = p => frames.Subscribe(p, static (_, q) => q.Log.Add("late " + q.Frame));
    }

    // The same subscriptions through R3's operators, seen as a plain observable.
    private static void SubscribeChained(SceneObject obj, FrameProbe probe)
    {
        // The declared type makes the calls below bind to R3's operators instead of the stream's
        // own.
        Observable<Unit> frames = obj.EveryFrame;
        frames.Subscribe(probe, static (_, p) => Tick(p));
        frames.Where(probe, static (_, p) => p.Gate).Subscribe(probe, static (_, p) => p.Log.Add("open " + p.Frame));
        frames.Where(probe, static (_, p) => p.Gate).ThrottleFirst(TimeSpan.FromSeconds(0.05), probe.Clock).Subscribe(probe, static (_, p) => p.Log.Add("shot " + p.Frame));
        frames.Where(probe, static (_, p) => Risky(p, 4)).Subscribe(probe, static (_, p) => p.Log.Add(Risky(p, 6) ? "risky " + p.Frame : "?"));
        probe.Once = frames.Where(probe, static (_, p) => p.Frame >= 2).Subscribe(probe, static (_, p) => Once(p));
        frames.Where(probe, static (_, p) => p.Gate).Select(probe, static (_, p) => p.Frame * 10).Subscribe(probe, static (v, p) => p.Log.Add("selected " + v));
        frames.Where(probe, static (_, p) => p.Gate).ThrottleFirst(TimeSpan.FromSeconds(0.1), probe.Clock).Select(probe, static (_, p) => p.Frame * 100).Subscribe(probe, static (v, p) => p.Log.Add("slow " + v));
        probe.Join = p => frames.Subscribe(p, static (_, q) => q.Log.Add("late " + q.Frame));
    }

    private static void Tick(FrameProbe p)
    {
        p.Log.Add("tick " + p.Frame);
        // Open in frames 1, 2, 4, 5, 7 and 8, closed in 3, 6 and 9.
        p.Gate = p.Frame % 3 != 0;
        if (p.Frame == 5)
        {
            // Subscribing during frame 5 means that the first entry of the late subscriber is
            // "late 6".
            p.Join!(p);
        }
    }

    /// <summary>
    /// Returns true in every frame but the failing one, so it can stand in a filter as well as in a
    /// callback.
    /// </summary>
    private static bool Risky(FrameProbe p, int failingFrame) =>
        p.Frame == failingFrame ? throw new InvalidOperationException("frame " + failingFrame) : true;

    private static void Once(FrameProbe p)
    {
        p.Log.Add("once " + p.Frame);
        // The filter passes every frame from 2 on, so this alone keeps the log to a single "once
        // 2".
        p.Once!.Dispose();
    }

    [Fact]
    public void The_first_periodic_tick_comes_one_full_period_after_start()
    {
        var clock = _host.World.Clock;
        var ticks = new List<double>();
        // Starting at a time other than zero tells a period counted from the subscription apart
        // from one counted from the clock's zero.
        _host.Step(3);
        double start = clock.ElapsedSeconds;
        using var _ = Observable.Interval(TimeSpan.FromSeconds(0.5), clock).Subscribe(_ => ticks.Add(clock.ElapsedSeconds - start));

        _host.Advance(0.49);
        Assert.Empty(ticks);
        // Brings the total to 1.50 s, just enough for the ticks at 0.5, 1.0 and 1.5.
        _host.Advance(1.01);

        Assert.Equal(3, ticks.Count);
        Assert.Equal(0.5, ticks[0], 6);
        Assert.Equal(1.0, ticks[1], 6);
    }

    [Fact]
    public void Timers_follow_the_time_scale()
    {
        var clock = _host.World.Clock;
        int fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1), clock).Subscribe(_ => fired++);
        // Halved after the timer was started, so a running timer must follow too: 1.9 s give 0.95
        // s of scaled time, short of 1, and 2.1 s give 1.05.
        clock.TimeScale = 0.5f;

        _host.Advance(1.9);
        Assert.Equal(0, fired);
        _host.Advance(0.2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_exception_in_a_subscriber_is_logged_and_rethrown_at_the_end_of_the_frame()
    {
        var obj = _host.World.CreateObject("Faulty");
        int later = 0;
        obj.EveryFrame.Subscribe(_ => throw new InvalidOperationException("boom"));
        // Subscribed after the faulty one, so the count of 1 proves that the frame was finished
        // before Step threw.
        _host.World.CreateObject("Later").EveryFrame.Subscribe(_ => later++);

        var error = Assert.Throws<FrameErrorException>(() => _host.Step());

        Assert.Contains("boom", error.Message);
        Assert.Equal(1, later);
        Assert.Contains(_host.Log.Entries, e => e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Errors_are_counted_after_the_log_is_switched_off()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        host.World.CreateObject("Faulty").EveryFrame.Subscribe(_ => throw new InvalidOperationException("boom"));
        // Only the record of entries stops. Three steps still count three errors, which also shows
        // that a throwing subscription stays attached, and the first exception is kept.
        host.World.Log.Enabled = false;

        host.Step(3);

        Assert.Empty(host.Log.Entries);
        Assert.Equal(3, host.World.FrameErrorCount);
        Assert.Equal("boom", host.World.FirstFrameError?.Message);
    }
}
