/*
 * Checks R3's Where and Skip on a reactive value's read-only view: the filter passes 1 and 3,
 * while the skipping subscriber misses 1 and logs -2 and -3.
 */
using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class ReactiveValueOperatorTests
{
    [Fact]
    public void Operators_subscribe_through_the_read_only_view_and_see_the_current_value_then_changes()
    {
        var value = new ReactiveValue<int>(1);
        var seen = new List<int>();
        using var filtered = value.ReadOnly.Where(static v => v != 2).Subscribe(seen.Add);
        using var skipped = value.ReadOnly.Skip(1).Subscribe(v => seen.Add(-v));

        value.Value = 2;
        value.Value = 3;

        Assert.Equal([1, -2, 3, -3], seen);
    }
}
