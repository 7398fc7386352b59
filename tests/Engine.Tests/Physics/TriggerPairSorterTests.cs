using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class TriggerPairSorterTests
{
    // Ids small and large (every key byte in play), few distinct ids (many repeats), one pair, none.
    [Theory]
    [InlineData(1, 5000, 1_000)]
    [InlineData(2, 5000, int.MaxValue)]
    [InlineData(3, 3000, 4)]
    [InlineData(4, 1, 100)]
    [InlineData(5, 0, 100)]
    public void Sorting_orders_the_pairs_by_key_as_a_comparison_sort_does(int seed, int count, int maxId)
    {
        var random = new Random(seed);
        var pairs = new List<TriggerPair>();
        for (int i = 0; i < count; i++)
        {
            int a = random.Next(1, maxId);
            int b = random.Next(1, maxId);
            pairs.Add(new TriggerPair(null!, Math.Min(a, b), null!, Math.Max(a, b)));
        }

        var expected = pairs.Select(p => p.Key).Order().ToList();
        var sorter = new TriggerPairSorter();

        // Twice: the second sort runs on warm buffers and on input already in order.
        sorter.Sort(pairs);
        Assert.Equal(expected, pairs.Select(p => p.Key));
        sorter.Sort(pairs);
        Assert.Equal(expected, pairs.Select(p => p.Key));
    }
}
