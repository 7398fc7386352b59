/*
 * Checks that a subscriber to a reactive value gets the current value at once and later changes in
 * subscription order, whether it joins directly, through the view or through operators.
 */
using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Tests.Reactive;

public sealed class ReactiveValueSubscriptionTests
{
    [Fact]
    public void Subscribing_directly_through_the_view_and_through_operators_gets_the_value_then_changes()
    {
        var value = new ReactiveValue<int>(1);
        var seen = new List<string>();

        using var direct = value.Subscribe(v => seen.Add("direct " + v));
        using var view = value.ReadOnly.Subscribe(v => seen.Add("view " + v));
        using var skipped = value.ReadOnly.Skip(1).Where(v => v > 0).Subscribe(v => seen.Add("skipped " + v));
        value.Value = 2;

        Assert.Equal(["direct 1", "view 1", "direct 2", "view 2", "skipped 2"], seen);
    }

    [Fact]
    public void A_disposed_subscription_through_the_view_hears_nothing_more()
    {
        var value = new ReactiveValue<int>(1);
        int calls = 0;

        // The 1 arrives inside Subscribe, before Dispose runs, so the count is already 1.
        value.ReadOnly.Subscribe(_ => calls++).Dispose();
        value.Value = 2;

        Assert.Equal(1, calls);
    }
}
