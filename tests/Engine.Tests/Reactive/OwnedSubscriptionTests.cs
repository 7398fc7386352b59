using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class OwnedSubscriptionTests
{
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
        Subscribe(third);
        Send(3);
        second.SceneObject.Destroy();
        _host.Step();
        Send(4);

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
        warm.SceneObject.Destroy();
        _host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        value.SubscribeFor(owner, AddToTotal);
        value.Value = 5;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10, owner.Total);
    }

    // One delegate for every call: a lambda's cached delegate is made on its first run.
    private static readonly Action<int, Probe> AddToTotal = static (v, p) => p.Total += v;

    private Probe Listener(string name) => _host.World.CreateObject(name).AddBehaviour<Probe>();

    private sealed class Probe : Behaviour
    {
        public List<int> Seen { get; } = [];

        public int Total { get; set; }
    }
}
