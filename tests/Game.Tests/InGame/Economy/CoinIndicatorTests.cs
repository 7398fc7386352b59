/*
 * Checks the floating "+value" text that a player behaviour spawns when an `AddCoinMessage` is
 * published. `Rig` builds an emitter at (1, 2, 3), with or without a main camera, and steps once
 * before handing over. Tests then publish through the static `MessageBroker.Default`, look the
 * indicators up in the world and advance the host to sample position, alpha and lifetime. The
 * indicator appears during the publish call itself, so several tests inspect it before any further
 * step.
 */
using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Economy;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class CoinIndicatorTests
{
    private static readonly CodeTemplate Indicator = new("CoinIndicator", static (world, parent) =>
    {
        var root = world.CreateObject("CoinIndicator", parent);
        var text = root.AddBehaviour<Text>();
        // The template's own alpha does not matter: the effect starts opaque.
        text.Alpha = 0.2f;
        var look = root.AddBehaviour<LookAtConstraint>();
        root.AddBehaviour<CoinIndicator>().Set("_text", text).Set("_lookAtConstraint", look);
        return root;
    });

    /// <summary>
    /// The camera is null in the result when `withCamera` is false, so callers that ask for one use
    /// the null-forgiving operator. An emit distance of 0 makes the start point equal the emitter's
    /// position.
    /// </summary>
    private static (HeadlessHost Host, Transform Emitter, Camera? Camera) Rig(float emitDistance, bool withCamera)
    {
        var host = TestScene.Host();
        var world = host.World;
        Transform emitter;
        Camera? camera = null;
        using (world.BeginCreationBatch())
        {
            if (withCamera)
            {
                var c = world.CreateObject("MainCamera");
                c.Transform.SetPositionAndRotation(new Vector3(0f, 10f, -8f), Rotations.FromEuler(50f, 0f, 0f));
                camera = c.AddBehaviour<Camera>();
            }

            var head = world.CreateObject("Head");
            head.Transform.Position = new Vector3(1f, 2f, 3f);
            head.AddBehaviour<CoinIndicatorPlayer>().Set("_coinIndicatorTemplate", Indicator).Set("_emitDistance", emitDistance);
            emitter = head.Transform;
        }

        host.Step();
        return (host, emitter, camera);
    }

    private static List<CoinIndicator> Indicators(World world)
    {
        var list = new List<CoinIndicator>();
        world.FindAll(list);
        return list;
    }

    [Fact]
    public void A_coin_message_shows_plus_its_value_that_rises_holds_sinks_and_fades_over_one_and_a_half_seconds()
    {
        var (host, emitter, camera) = Rig(0f, withCamera: true);

        MessageBroker.Default.Publish(new AddCoinMessage(25));
        // No step has run since the publish, so the text still stands exactly at the emitter.
        // After one step the rise has begun and this equality would no longer be a fair check.
        var indicator = Assert.Single(Indicators(host.World));
        var text = indicator.GetBehaviour<Text>()!;
        Assert.Equal("+25", text.Value);
        Assert.Equal(emitter.Position, indicator.Transform.Position);

        host.Step();
        Assert.Equal(1f, text.Alpha);
        Assert.Same(camera!.Transform, indicator.GetBehaviour<LookAtConstraint>()!.GetSource(0).Source);

        // The samples add up to 1.5 s plus the step above: risen by 1 at about 0.5 s, still there
        // and opaque at 0.95 s, part faded at 1.25 s, gone at 1.5 s. The sink therefore covers 2
        // units, from 1 above the emitter to 1 below.
        host.Advance(0.5);
        Assert.Equal(emitter.Position.Y + 1f, indicator.Transform.Position.Y, 3);
        host.Advance(0.45);
        Assert.Equal(emitter.Position.Y + 1f, indicator.Transform.Position.Y, 3);
        Assert.Equal(1f, text.Alpha);
        host.Advance(0.3);
        Assert.InRange(text.Alpha, 0.05f, 0.95f);
        host.Advance(0.25);

        Assert.Empty(Indicators(host.World));
        // The object has left the world by now, but the test still holds the indicator and its
        // text, so their final values can be read.
        Assert.Equal(emitter.Position.Y - 1f, indicator.Transform.Position.Y, 3);
        Assert.Equal(0f, text.Alpha);
    }

    [Fact]
    public void Two_messages_in_one_frame_make_two_indicators_at_one_point()
    {
        var (host, _, _) = Rig(0f, withCamera: true);

        MessageBroker.Default.Publish(new AddCoinMessage(1));
        MessageBroker.Default.Publish(new AddCoinMessage(3));
        host.Step();

        var shown = Indicators(host.World);
        Assert.Equal(2, shown.Count);
        // This compares in sequence, so it also relies on `FindAll` returning the indicators in
        // the order of their messages.
        Assert.Equal(["+1", "+3"], shown.ConvertAll(static i => i.GetBehaviour<Text>()!.Value));
        Assert.Equal(shown[0].Transform.Position, shown[1].Transform.Position);
    }

    [Fact]
    public void The_emit_distance_moves_the_start_along_the_cameras_view()
    {
        var (host, emitter, camera) = Rig(2f, withCamera: true);

        MessageBroker.Default.Publish(new AddCoinMessage(1));

        var expected = emitter.Position + (camera!.Transform.Forward * 2f);
        var start = Assert.Single(Indicators(host.World)).Transform.Position;
        // The start is the result of float arithmetic, so it is compared by distance within a
        // small tolerance instead of exactly.
        Assert.True(Vector3.Distance(expected, start) < 1e-4f, $"started at {start}, expected {expected}");
    }

    [Fact]
    public void Without_a_main_camera_the_text_plays_at_the_emitter_unturned()
    {
        var (host, emitter, _) = Rig(2f, withCamera: false);

        MessageBroker.Default.Publish(new AddCoinMessage(4));
        var indicator = Assert.Single(Indicators(host.World));
        host.Step();

        // One step of the rise has already changed Y, so Y is overwritten with the emitter's and
        // only X and Z are really compared. They must match although the emit distance is 2, as
        // there is no view direction to move along.
        Assert.Equal(emitter.Position, indicator.Transform.Position with { Y = emitter.Position.Y });
        Assert.Equal(0, indicator.GetBehaviour<LookAtConstraint>()!.SourceCount);
        // 1.6 s outlasts the 1.5 s effect, so the text must also end without a camera, and the
        // empty log shows that its absence is not reported.
        host.Advance(1.6);
        Assert.Empty(Indicators(host.World));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void The_player_stops_listening_when_its_object_goes()
    {
        var (host, emitter, _) = Rig(0f, withCamera: true);
        emitter.SceneObject.Destroy();
        // The step lets the destruction run its course before the message goes out. A subscription
        // left on the shared broker would still spawn an indicator here.
        host.Step();

        MessageBroker.Default.Publish(new AddCoinMessage(1));

        Assert.Empty(Indicators(host.World));
    }
}
