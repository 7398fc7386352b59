/*
 * Checks the behaviours that turn decorations: Rotator, DemoRotator and WheelController. Each test
 * puts one into a headless world, advances the time and compares the resulting rotation with speed
 * times elapsed time. Rotator follows the sign of its speed, while DemoRotator turns the opposite
 * way.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Game.Decor;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Decor;

public sealed class SpinnerTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(false, 50f, 50f)]
    [InlineData(true, 50f, -50f)]
    [InlineData(false, -30f, -30f)]
    [InlineData(true, 20f, -20f)]
    public void Spinners_turn_about_their_own_up_axis_at_their_speed(bool demo, float speed, float expectedDegreesPerSecond)
    {
        // Tilted, so a turn about world up would show up as a different rotation than one about its own up.
        var obj = _host.World.CreateObject("Crystal");
        var tilt = Rotations.FromEuler(30f, 0f, 20f);
        obj.Transform.Rotation = tilt;
        if (demo)
        {
            obj.AddBehaviour<DemoRotator>().speed = speed;
        }
        else
        {
            obj.AddBehaviour<Rotator>().speed = speed;
        }

        _host.Advance(1.0);

        // The right-hand factor is applied first, so the turn happens in the object's own frame
        // and the tilt follows. The reverse order would describe a turn about world up.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, expectedDegreesPerSecond * Rotations.DegToRad);
        Assert.True(Rotations.Angle(expected, obj.Transform.Rotation) < 0.05f, $"turned to {obj.Transform.EulerAngles}");
    }

    [Fact]
    public void A_demo_rotator_defaults_to_fifty_degrees_a_second()
    {
        var spinner = _host.World.Add<DemoRotator>("Pickup");

        _host.Advance(0.5);

        Assert.Equal(50f, spinner.speed);
        // Half a second at 50 degrees is 25 degrees backwards, which reads as 335 in Euler angles.
        Assert.Equal(360f - 25f, spinner.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_wheel_turns_by_direction_times_speed_only_while_rotating()
    {
        var wheel = _host.World.Add<WheelController>("Wheel");
        wheel.rotateDirection = new Vector3(1f, 0f, 0f);
        wheel.rotateSpeed = 90f;

        _host.Advance(1.0);
        Assert.Equal(Quaternion.Identity, wheel.Transform.Rotation);

        wheel.isRotating = true;
        _host.Advance(0.5);
        // Direction 1 times speed 90 over half a second gives 45 degrees about X, and the angle
        // stays there once isRotating is cleared.
        Assert.Equal(45f, wheel.Transform.EulerAngles.X, 1);

        wheel.isRotating = false;
        _host.Advance(0.5);
        Assert.Equal(45f, wheel.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Spinners_stand_still_while_game_time_is_stopped()
    {
        var spinner = _host.World.Add<Rotator>("Crystal");
        spinner.speed = 90f;
        // The host still advances a full second, but at scale 0 no game time passes.
        _host.World.Clock.TimeScale = 0f;

        _host.Advance(1.0);

        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
    }
}
