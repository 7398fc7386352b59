/*
 * Checks subscriptions tied to the life of a scene object: they end when the owner is removed, and
 * their pooled handles then serve later owners without allocating. Owners are `Probe` behaviours
 * made by `Listener`, and their callbacks record what arrives. Publishers, reactive values and
 * frame streams are covered, the last test driving all three through `TestSource`. Calling
 * `Destroy` is followed by a step of the host, which carries out the removal, before the tests
 * rely on the handle being free.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class OwnedSubscriptionTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects and frames of one
    /// case do not reach another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_subscription_for_an_object_ends_with_its_removal_and_its_reused_handle_serves_only_the_next_owner(bool throughValue)
    {
        var value = new ReactiveValue<int>(0);
        var publisher = new Publisher<int>();
        var first = Listener("First");
        var second = Listener("Second");
        Subscribe(first);
        Subscribe(second);
        Send(1);

        first.SceneObject.Destroy();
        _host.Step();
        Send(2);

        // The first owner's handle and observer now serve the third; the second's removal must not end it.
        var third = Listener("Third");
        // Subscribing after the first owner's removal lets this one take over the freed handle. If
        // the old owner kept a claim on it, or the second's removal released the wrong one, the 4
        // would be missing from the third's list.
        Subscribe(third);
        Send(3);
        second.SceneObject.Destroy();
        _host.Step();
        Send(4);

        // A value pushes its current content on subscription and a publisher does not. Through the
        // value, the first sees 0 and then 1, and the third starts with the 2 that was current
        // when it joined.
        Assert.Equal(throughValue ? [0, 1] : [1], first.Seen);
        Assert.Equal(throughValue ? [0, 1, 2, 3] : [1, 2, 3], second.Seen);
        Assert.Equal(throughValue ? [2, 3, 4] : [3, 4], third.Seen);

        void Subscribe(Probe owner)
        {
            if (throughValue)
            {
                value.ReadOnly.SubscribeFor(owner, static (v, p) => p.Seen.Add(v));
            }
            else
            {
                publisher.SubscribeFor(owner, static (v, p) => p.Seen.Add(v));
            }
        }

        void Send(int v)
        {
            // Both sources get each number, but only the one chosen by `throughValue` has
            // subscribers.
            value.Value = v;
            publisher.Publish(v);
        }
    }

    [Fact]
    public void Subscribing_for_an_already_removed_object_or_to_a_completed_publisher_registers_nothing()
    {
        var publisher = new Publisher<int>();
        var gone = Listener("Gone");
        gone.SceneObject.Destroy();
        _host.Step();
        publisher.SubscribeFor(gone, static (v, p) => p.Seen.Add(v));
        var late = Listener("Late");
        var ended = new Publisher<int>();
        ended.Complete();
        ended.SubscribeFor(late, static (v, p) => p.Seen.Add(v));

        publisher.Publish(1);
        ended.Publish(1);

        // Looks at the registration itself, since an empty list would also result from an observer
        // that is still held but stays silent.
        Assert.False(publisher.HasObservers);
        Assert.Empty(gone.Seen);
        Assert.Empty(late.Seen);
    }

    [Fact]
    public void Subscribing_for_an_object_and_delivering_allocate_nothing_once_warm()
    {
        var value = new ReactiveValue<int>(0);
        var warm = Listener("Warm");
        value.SubscribeFor(warm, AddToTotal);
        var owner = Listener("Owner");
        value.SubscribeFor(owner, AddToTotal);
        // Removing this owner returns its handle for reuse. `owner` has subscribed once by then,
        // so its own bookkeeping exists before measuring starts.
        warm.SceneObject.Destroy();
        _host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        value.SubscribeFor(owner, AddToTotal);
        value.Value = 5;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // `owner` now has two subscriptions to the value. Each adds the initial 0 and then 5,
        // which makes 10.
        Assert.Equal(10, owner.Total);
    }

    [Theory]
    [InlineData("publisher")]
    [InlineData("value")]
    [InlineData("frames")]
    public void A_subscription_whose_source_ended_before_its_owner_serves_the_next_owner_without_allocating(string kind)
    {
        var live = Source(kind, "Live");
        // This second listener stays subscribed to the live source, so its first-use costs are
        // paid before measuring.
        live.Subscribe(Listener("Other"));

        // Objects end their own streams when they go, often before the objects that watched them.
        var ended = Source(kind, "Ended");
        var watcher = Listener("Watcher");
        ended.Subscribe(watcher);
        // The source ends first and the watcher goes afterwards. The handle must come back exactly
        // once although both ends of the subscription are gone.
        ended.End();
        watcher.SceneObject.Destroy();
        _host.Step();

        var owner = Listener("Owner");
        // The owner's first tie to its lifetime makes the list that holds them; that is not the subscription's cost.
        R3.Disposable.Empty.AddTo(owner);
        long before = GC.GetAllocatedBytesForCurrentThread();
        live.Subscribe(owner);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        live.Send(5);

        Assert.Equal(0, allocated);
        // The owner gets 5 from the live source in each kind: one message of 5, one value of 5, or
        // five frames of 1. The watcher stays at 0, so the reused handle does not lead back to it.
        Assert.Equal(5, owner.Total);
        Assert.Equal(0, watcher.Total);
    }

    /// <summary>
    /// `name` matters only for frame streams, which need an object to belong to; any kind other
    /// than the first two ends up there.
    /// </summary>
    private TestSource Source(string kind, string name) => kind switch
    {
        "publisher" => new PublisherSource(),
        "value" => new ValueSource(),
        _ => new FrameSource(_host, _host.World.CreateObject(name)),
    };

    private abstract class TestSource
    {
        public abstract void Subscribe(Probe owner);

        public abstract void Send(int value);

        public abstract void End();
    }

    private sealed class PublisherSource : TestSource
    {
        private readonly Publisher<int> _publisher = new();

        public override void Subscribe(Probe owner) => _publisher.SubscribeFor(owner, AddToTotal);

        public override void Send(int value) => _publisher.Publish(value);

        public override void End() => _publisher.Complete();
    }

    // Starts at 0, so the value pushed at subscription adds nothing.
    private sealed class ValueSource : TestSource
    {
        private readonly ReactiveValue<int> _value = new(0);

        public override void Subscribe(Probe owner) => _value.ReadOnly.SubscribeFor(owner, AddToTotal);

        public override void Send(int value) => _value.Value = value;

        public override void End() => _value.Dispose();
    }

    // Each frame adds 1: sending n steps n frames.
    private sealed class FrameSource(HeadlessHost host, SceneObject obj) : TestSource
    {
        /// <summary>
        /// Fetched once at construction, so subscribing uses the same stream each time and does not
        /// ask the object again.
        /// </summary>
        private readonly FrameStream _frames = obj.EveryFrame;

        public override void Subscribe(Probe owner) => _frames.SubscribeFor(owner, CountFrame);

        public override void Send(int value) => host.Step(value);

        public override void End() => obj.Destroy();
    }

    private static readonly Action<R3.Unit, Probe> CountFrame = static (_, p) => p.Total++;

    // One delegate for every call: a lambda's cached delegate is made on its first run.
    private static readonly Action<int, Probe> AddToTotal = static (v, p) => p.Total += v;

    private Probe Listener(string name) => _host.World.CreateObject(name).AddBehaviour<Probe>();

    private sealed class Probe : Behaviour
    {
        public List<int> Seen { get; } = [];

        /// <summary>
        /// The allocation tests add to this number and not to `Seen`, because a growing list would
        /// allocate and spoil the measurement.
        /// </summary>
        public int Total { get; set; }
    }
}
