/*
 * Checks how vibration requests travel from the service through its vibrator to the static
 * HapticsSdk, whose Calls list records what arrived. Connecting a Recorder as the SDK output gives
 * the tests something that shakes, and it must be done before the vibrator is made. The vibrator
 * is made on first use, kept for later requests and released with the service.
 */
using Vexo.Engine.Hosting;
using Vexo.Game.Services.Vibration;
using Vexo.Sdks.Haptics;

namespace Vexo.Game.Tests.Services;

public sealed class VibrationTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<(float Strength, float Seconds)> _rumbles = [];

    private VexoVibrateManager AddService() => _host.World.CreateObject("Vibration").AddBehaviour<VexoVibrateManager>();

    private void ConnectRumble() => HapticsSdk.Output = new Recorder(_rumbles);

    [Fact]
    public void Without_anything_that_shakes_every_request_is_accepted_and_nothing_happens()
    {
        var service = AddService();

        service.Vibrate(VibrateType.Heavy);
        service.Vibrate(VibrateType.Selection);

        // With no output connected the service settles on the empty vibrator, so not even Prepare
        // is called.
        Assert.IsType<EmptyVibrator>(service.Vibrator);
        Assert.Empty(HapticsSdk.Calls);
    }

    /// <summary>
    /// The value 7 is given as an undefined kind and ends up as a selection change.
    /// </summary>
    [Theory]
    [InlineData(VibrateType.Heavy, HapticsCall.HeavyImpact)]
    [InlineData(VibrateType.Medium, HapticsCall.MediumImpact)]
    [InlineData(VibrateType.Selection, HapticsCall.SelectionChange)]
    [InlineData((VibrateType)7, HapticsCall.SelectionChange)]
    public void Each_kind_reaches_its_haptics_call_and_the_gamepad(VibrateType type, HapticsCall expected)
    {
        ConnectRumble();
        var service = AddService();

        service.Vibrate(type);

        Assert.Equal([HapticsCall.Prepare, expected], HapticsSdk.Calls);
        var rumble = Assert.Single(_rumbles);
        Assert.InRange(rumble.Strength, 0.1f, 1f);
    }

    [Fact]
    public void Many_requests_make_the_vibrator_once_and_destroying_the_service_releases_it()
    {
        ConnectRumble();
        var service = AddService();
        // Reading the property already makes the vibrator, so the five requests below must reuse
        // it.
        var first = service.Vibrator;

        for (int i = 0; i < 5; i++)
        {
            service.Vibrate(VibrateType.Medium);
        }

        Assert.Same(first, service.Vibrator);
        service.SceneObject.Destroy();
        _host.Step();

        Assert.Equal(1, HapticsSdk.Calls.Count(static c => c == HapticsCall.Prepare));
        // Release has to be the last call, after the step has carried out the destruction.
        Assert.Equal(HapticsCall.Release, HapticsSdk.Calls[^1]);
        Assert.False(HapticsSdk.IsPrepared);
    }

    [Fact]
    public void Destroying_the_service_before_any_request_makes_and_releases_nothing()
    {
        ConnectRumble();
        var service = AddService();

        service.SceneObject.Destroy();
        _host.Step();

        // No request was made, so there is no vibrator to release; destroying must not create one
        // just for that.
        Assert.Empty(HapticsSdk.Calls);
    }

    private sealed class Recorder(List<(float, float)> rumbles) : IRumbleOutput
    {
        public void Rumble(float strength, float seconds) => rumbles.Add((strength, seconds));
    }
}
