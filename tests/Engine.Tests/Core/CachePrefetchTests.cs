using Vexo.Engine.Core;

namespace Vexo.Engine.Tests.Core;

public sealed class CachePrefetchTests
{
    [Fact]
    public void An_instance_size_is_the_heap_room_of_one_object_and_no_more()
    {
        // A header word and a type pointer, then the fields; no object is smaller than three words.
        Assert.Equal(16 + (3 * sizeof(long)), CachePrefetch.InstanceSize<ThreeLongs>.Bytes);
        Assert.Equal(24, CachePrefetch.InstanceSize<NoFields>.Bytes);

        // Types with no one size have none to name, and naming the rest of such an object does nothing.
        Assert.Equal(0, CachePrefetch.InstanceSize<Behaviour>.Bytes);
        Assert.Equal(0, CachePrefetch.InstanceSize<string>.Bytes);
        CachePrefetch.Rest<Behaviour>(new Probe());
    }

    private sealed class ThreeLongs(long a, long b, long c)
    {
        public long Sum => a + b + c;
    }

    private sealed class NoFields;

    private sealed class Probe : Behaviour;
}
