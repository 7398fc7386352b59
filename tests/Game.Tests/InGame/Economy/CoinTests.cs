/*
 * Checks a coin from touch or direct call to the `AddCoinMessage` that reports its value.
 * Collecting starts a short delay and then a flight to the target, and the message comes on
 * arrival, while `ObtainCoin` skips both and reports within the call. `EconomyScene` supplies the
 * coin and a bare player body, and each test that expects or rules out a message subscribes to the
 * shared broker before triggering the coin. The subscriptions are disposed when the test method
 * ends.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Economy;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class CoinTests
{
    [Fact]
    public void A_touched_coin_publishes_its_value_once_after_its_delay_and_flight_and_is_gone()
    {
        var host = TestScene.Host();
        var world = host.World;
        Coin coin;
        using (world.BeginCreationBatch())
        {
            coin = EconomyScene.Coin(world, new Vector3(5f, 0f, 0f), value: 3);
            EconomyScene.Player(world, new Vector3(-5f, 0f, 0f));
        }

        var received = new List<(int Value, double Time)>();
        using var _ = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(m => received.Add((m.Value, world.Clock.ElapsedSeconds)));
        host.Step(2);
        var player = world.FindFirst<Vexo.Game.InGame.Scene.PlayerCharacterVM>()!;

        // Walk onto the coin, then keep touching it through its flight.
        player.Transform.Position = coin.Transform.Position;
        // NaN stands for "not touched yet", so only the first frame that sees the coin collected
        // sets the time.
        double touched = double.NaN;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            if (double.IsNaN(touched) && coin.IsCollected)
            {
                touched = world.Clock.ElapsedSeconds;
            }

            // The player still overlaps the coin's path, and this calls `Collect` directly a
            // second time during the flight. A restart or a second message would break the
            // single-message or timing checks below.
            if (i == 20 && coin.SceneObject.IsLive)
            {
                coin.Collect(player.Transform);
            }
        }

        var message = Assert.Single(received);
        Assert.Equal(3, message.Value);
        double after = message.Time - touched;
        // The bounds cover start delay plus flight: 0.56 s less the shortest delay of 0.06 s
        // leaves 0.5 s of flight. The extra 0.02 s on each side absorbs the frame grid.
        Assert.InRange(after, 0.56 - 0.02, 0.62 + 0.02);
        Assert.True(coin.SceneObject.IsRemoved);
    }

    [Fact]
    public void Only_the_player_collects_a_coin()
    {
        var host = TestScene.Host();
        var world = host.World;
        Coin coin;
        using (world.BeginCreationBatch())
        {
            coin = EconomyScene.Coin(world, Vector3.Zero);
            // The crate has a kinematic body and a sphere collider as the player does, but no
            // `PlayerCharacterVM`.
            var other = world.CreateObject("Crate");
            other.AddBehaviour<Vexo.Engine.Physics.RigidBody>().Set("_isKinematic", true);
            other.AddBehaviour<Vexo.Engine.Physics.SphereCollider>();
        }

        host.Advance(1.0);

        Assert.False(coin.IsCollected);
        Assert.True(coin.SceneObject.IsLive);
    }

    [Fact]
    public void The_flight_leaves_from_the_start_and_arrives_above_the_moving_target_by_sin_3_of_the_arc_height()
    {
        var host = TestScene.Host();
        var world = host.World;
        var start = new Vector3(2f, 0f, 3f);
        var coin = EconomyScene.Coin(world, start).Set("_collectRotation", new Vector3(0f, 720f, 0f));
        var target = world.CreateObject("Target").Transform;
        target.Position = new Vector3(-4f, 1f, 6f);
        host.Step();

        Vector3? arrival = null;
        // The position is taken inside the message handler, the moment of arrival, and a non-null
        // value also ends the loop below.
        using var _ = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(__ => arrival = coin.Transform.Position);
        coin.Collect(target);
        float yaw = 0f;
        float turned = 0f;
        for (int i = 0; i < 60 && arrival is null; i++)
        {
            host.Step();
            if (i < 3)
            {
                // Still in its start delay (at least 0.06 s).
                Assert.Equal(start, coin.Transform.Position);
            }

            // The target moves on during the flight; the coin follows it.
            target.Position += new Vector3(0.05f, 0f, 0f);
            var forward = coin.Transform.Forward;
            float now = MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
            float step = now - yaw;
            // Two full turns end where they began, so the turn is summed frame by frame. `Atan2`
            // jumps at ±180 degrees and the step is wrapped to undo that: from 170 to -170 gives
            // -340, which becomes +20. This holds while the coin turns less than 180 degrees a
            // frame.
            turned += step < -180f ? step + 360f : step > 180f ? step - 360f : step;
            yaw = now;
        }

        Assert.NotNull(arrival);
        // The loop moved the target once more after the coin arrived, so that 0.05 is added back
        // to compare with the position the coin flew to.
        var lift = arrival.Value - target.Position + new Vector3(0.05f, 0f, 0f);
        Assert.Equal(0f, lift.X, 3);
        Assert.Equal(0f, lift.Z, 3);
        // The arc ends at an angle of 3 radians, not at pi, so some height is left: sin 3 is about
        // 0.141, which gives 0.28 for an arc of 2 and 1.13 for one of 8.
        Assert.InRange(lift.Y, MathF.Sin(3f) * 2f - 1e-3f, MathF.Sin(3f) * 8f + 1e-3f);
        Assert.Equal(720f, turned, 0);
    }

    [Fact]
    public void A_coin_destroyed_in_flight_publishes_nothing()
    {
        var host = TestScene.Host();
        var world = host.World;
        var coin = EconomyScene.Coin(world, Vector3.Zero);
        var target = world.CreateObject("Target").Transform;
        host.Step();
        int received = 0;
        using var _ = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(__ => received++);

        coin.Collect(target);
        // 0.3 s is past the start delay and short of the arrival at 0.56 s or later. The second
        // after the destruction would be long enough for a message to show.
        host.Advance(0.3);
        coin.SceneObject.Destroy();
        host.Advance(1.0);

        Assert.Equal(0, received);
    }

    [Fact]
    public void ObtainCoin_reports_and_removes_an_untouched_coin_at_once()
    {
        var host = TestScene.Host();
        var coin = EconomyScene.Coin(host.World, Vector3.Zero, value: 7);
        int received = 0;
        // Values are summed, so a coin that reported twice would give 14 instead of 7.
        using var _ = MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(m => received += m.Value);

        coin.ObtainCoin();

        Assert.Equal(7, received);
        Assert.False(coin.SceneObject.IsLive);
    }
}
