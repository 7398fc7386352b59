/*
 * Checks a zone that takes a payment at each interval while the player stands in it, and that can
 * be blocked, hidden and shown. `Rig` places a zone at the origin and a player outside, records
 * each `PurchaseData` the zone publishes and steps twice so that the start settles. Tests move the
 * player with `Enter` and `Leave`, which only set the position, so the zone notices on a later
 * step. `Hide` and `Show` take true to act at once and false to animate.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Hosting;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class PurchaseAreaTests
{
    private static readonly Vector3 Outside = new(10f, 0f, 0f);

    private sealed class Rig : IDisposable
    {
        private readonly IDisposable _subscription;

        public Rig(float interval = 0.1f, int amount = 1)
        {
            Host = TestScene.Host();
            var world = Host.World;
            using (world.BeginCreationBatch())
            {
                Zone = EconomyScene.Zone(world, Vector3.Zero, interval, amount);
                // A scale other than 1 lets the tests tell a return to the authored scale from a
                // reset to 1. The zone becomes 3 units wide, and the player's 10 units still leave
                // it well outside.
                Zone.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
                Player = EconomyScene.Player(world, Outside);
            }

            _subscription = Zone.OnPurchase.Subscribe(Payments.Add);
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        public PurchaseArea Zone { get; }

        public PlayerCharacterVM Player { get; }

        public List<PurchaseData> Payments { get; } = [];

        public void Enter() => Player.Transform.Position = Vector3.Zero;

        public void Leave() => Player.Transform.Position = Outside;

        public void Dispose() => _subscription.Dispose();
    }

    [Fact]
    public void Standing_inside_for_a_second_pays_ten_times_its_amount_from_the_player()
    {
        using var rig = new Rig(amount: 2);

        rig.Enter();
        // The extra 1/120 s keeps rounding from costing the last frame. The entry is noticed
        // slightly after the move, so the tenth payment may just miss the second, and 9 is
        // accepted too.
        rig.Host.Advance(1.0 + (1 / 120.0));
        rig.Leave();
        rig.Host.Advance(1.0);

        Assert.InRange(rig.Payments.Count, 9, 10);
        Assert.All(rig.Payments, p => Assert.Equal(new PurchaseData(2, rig.Player), p));
    }

    [Fact]
    public void Leaving_within_one_interval_pays_nothing_and_a_new_entry_starts_a_fresh_period()
    {
        using var rig = new Rig(interval: 0.5f);

        rig.Enter();
        rig.Host.Advance(0.3);
        rig.Leave();
        // The exit has to be noticed before the player returns, otherwise the two stays would
        // count as one.
        rig.Host.Step(2);
        rig.Enter();
        rig.Host.Advance(0.3);

        // The two stays add up to 0.6 s, more than the 0.5 s interval, so a payment here would
        // mean that time was carried over. Another 0.3 s brings the second stay alone to 0.6 s and
        // gives exactly one.
        Assert.Empty(rig.Payments);
        rig.Host.Advance(0.3);
        Assert.Single(rig.Payments);
    }

    [Fact]
    public void A_blocked_zone_pays_nothing_and_resumes_at_the_next_tick_when_allowed_again()
    {
        using var rig = new Rig();
        rig.Zone.SetCanPurcahse(false);
        Assert.False(EconomyScene.Decoration(rig.Zone).IsActiveSelf);

        rig.Enter();
        rig.Host.Advance(2.0);
        Assert.Empty(rig.Payments);

        rig.Zone.SetCanPurcahse(true);
        // The player never left, and one interval brings one payment: the twenty intervals spent
        // blocked are not made up for.
        rig.Host.Advance(0.1);
        Assert.Single(rig.Payments);
        Assert.True(EconomyScene.Decoration(rig.Zone).IsActiveSelf);
    }

    [Fact]
    public void A_hidden_zone_pays_nothing_even_to_a_player_who_stayed_inside()
    {
        using var rig = new Rig();
        rig.Enter();
        rig.Host.Advance(0.25);
        int before = rig.Payments.Count;

        // The hide is animated, yet the count may not grow from this call on, so paying stops at
        // once and not when the shrinking ends.
        rig.Zone.Hide(false);
        rig.Host.Advance(2.0);
        Assert.Equal(before, rig.Payments.Count);

        // The player has stayed inside, so paying must resume without a new entry.
        rig.Zone.Show(true);
        rig.Host.Advance(0.5);
        Assert.True(rig.Payments.Count > before);
    }

    [Fact]
    public void The_paying_timer_ends_with_the_zone()
    {
        using var rig = new Rig();
        rig.Enter();
        rig.Host.Advance(0.25);
        int timers = rig.Host.World.Clock.PendingTimerCount;

        rig.Zone.SceneObject.Destroy();
        rig.Host.Step();

        // Only a drop is required, as the world may hold timers that have nothing to do with the
        // zone.
        Assert.True(rig.Host.World.Clock.PendingTimerCount < timers);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(125, "125")]
    [InlineData(12500, "12500")]
    public void The_price_label_shows_the_plain_number(int price, string shown)
    {
        using var rig = new Rig();

        rig.Zone.SetPrice(price);

        Assert.Equal(shown, EconomyScene.PriceText(rig.Zone).Value);
    }

    [Fact]
    public void Show_after_an_instant_hide_grows_back_to_the_authored_scale_with_an_overshoot()
    {
        using var rig = new Rig();
        // Read before hiding, because the hide overwrites the transform's scale with zero and the
        // zone has to restore this value by itself.
        var authored = rig.Zone.Transform.LocalScale;

        rig.Zone.Hide(true);
        rig.Host.Step();
        Assert.Equal(Vector3.Zero, rig.Zone.Transform.LocalScale);
        rig.Zone.Show(false);
        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Step();
            // The overshoot is passed through on the way, so the largest scale is gathered on each
            // step. With 1.5 authored it has to exceed 1.53 and then come back to exactly 1.5.
            largest = MathF.Max(largest, rig.Zone.Transform.LocalScale.X);
        }

        Assert.True(largest > authored.X * 1.02f, $"largest {largest}");
        Assert.Equal(authored, rig.Zone.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_a_show_and_a_hide_in_one_step_the_later_one_wins(bool hideLast)
    {
        using var rig = new Rig();
        var authored = rig.Zone.Transform.LocalScale;
        // Each case starts from the state opposite to its expected end: shown when the hide comes
        // last, hidden when the show does. A pair of calls that did nothing would thus fail.
        if (!hideLast)
        {
            rig.Zone.Hide(true);
            rig.Host.Step();
        }

        if (hideLast)
        {
            rig.Zone.Show(false);
            rig.Zone.Hide(true);
        }
        else
        {
            rig.Zone.Hide(false);
            rig.Zone.Show(true);
        }

        // In both cases the earlier call is animated and the later one instant. The second gives a
        // leftover animation time to overwrite the final scale, which would fail the check.
        rig.Host.Advance(1.0);

        Assert.Equal(hideLast ? Vector3.Zero : authored, rig.Zone.Transform.LocalScale);
        Assert.Equal(hideLast, rig.Zone.IsHidden);
    }
}
