/*
 * Checks the on-screen joystick: how a drag by mouse or touch becomes a direction, when the knob
 * is grabbed or let go, and how a press on it is kept from the Fire1 button. The constructor adds
 * a stick with a fixed centre and radius, then steps one frame. Each test moves the pointer or
 * touches, steps so the stick sees the change, and reads its state.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Input;

public sealed class OnScreenJoystickTests
{
    private static readonly Vector2 Centre = new(160f, 560f);
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Bindings = ShippedBindings.Table });
    private readonly OnScreenJoystick _stick;

    public OnScreenJoystickTests()
    {
        _stick = _host.World.CreateObject("Joystick").AddBehaviour<OnScreenJoystick>();
        // The radius of 80 is the scale for the tests: a drag of 80 from the centre reads as full
        // deflection.
        _stick.SetLayout(Centre, 80f);
        _host.Step();
    }

    [Fact]
    public void Drag_to_the_right_edge_reads_one_zero_and_release_returns_to_zero()
    {
        _host.Input.MovePointer(Centre);
        _host.Input.Press(MouseButton.Left);
        // The press needs its own frame at the centre before the move, because the stick is
        // grabbed where the press begins, not where the pointer ends up.
        _host.Step();
        _host.Input.MovePointer(Centre + new Vector2(80f, 0f));
        _host.Step();

        Assert.Equal(new Vector2(1f, 0f), _stick.Direction);
        Assert.True(_stick.IsHeld);
        Assert.Equal(Centre + new Vector2(80f, 0f), _stick.KnobPosition);

        _host.Input.Release(MouseButton.Left);
        _host.Step();

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsHeld);
        Assert.Equal(Centre, _stick.KnobPosition);
    }

    /// <summary>
    /// Screen Y grows downwards while the stick's Y grows upwards, so a drag of -40 gives 40 / 80 =
    /// 0.5 up. A drag of 4 is only 0.05 of the radius and falls in the dead zone. (300, 300) is
    /// about 424 long, so it is cut to length one: (0.7071, -0.7071).
    /// </summary>
    [Theory]
    [InlineData(0f, -40f, 0f, 0.5f)]
    [InlineData(4f, 0f, 0f, 0f)]
    [InlineData(300f, 300f, 0.7071f, -0.7071f)]
    [InlineData(-40f, 40f, -0.5f, -0.5f)]
    public void Drag_gives_up_positive_values_clamped_to_length_one_and_zero_in_the_dead_zone(float dx, float dy, float x, float y)
    {
        _host.Input.MovePointer(Centre);
        _host.Input.Press(MouseButton.Left);
        _host.Step();
        _host.Input.MovePointer(Centre + new Vector2(dx, dy));
        _host.Step();

        Assert.Equal(x, _stick.Direction.X, 3);
        Assert.Equal(y, _stick.Direction.Y, 3);
    }

    [Fact]
    public void Press_outside_the_base_does_not_grab_the_knob()
    {
        _host.Input.MovePointer(Centre + new Vector2(200f, 0f));
        _host.Input.Press(MouseButton.Left);
        _host.Step();
        // The pointer now enters the base with the button still down. Since the press began 200
        // away, outside the radius, entering must not grab the knob.
        _host.Input.MovePointer(Centre + new Vector2(40f, 0f));
        _host.Step();

        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Cancelled)]
    public void Touch_that_begins_inside_drives_the_stick_until_it_ends_or_is_cancelled(TouchPhase last)
    {
        _host.Input.SetTouches(new Touch(7, Centre, TouchPhase.Began), new Touch(8, new Vector2(900f, 300f), TouchPhase.Began));
        _host.Step();
        // The two touches swap places in the list, so the stick has to follow its finger by id 7
        // and not by position in the list.
        _host.Input.SetTouches(new Touch(8, new Vector2(900f, 300f), TouchPhase.Moved), new Touch(7, Centre + new Vector2(0f, -80f), TouchPhase.Moved));
        _host.Step();

        Assert.Equal(new Vector2(0f, 1f), _stick.Direction);

        // The finger's last position is still at full deflection, so the zero below must come from
        // the phase and not from where the touch is.
        _host.Input.SetTouches(new Touch(7, Centre + new Vector2(0f, -80f), last));
        _host.Step();

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsHeld);
    }

    [Fact]
    public void Disabled_stick_reads_zero()
    {
        _host.Input.MovePointer(Centre);
        _host.Input.Press(MouseButton.Left);
        _host.Step();
        _host.Input.MovePointer(Centre + new Vector2(80f, 0f));
        _host.Step();

        // The stick is at full deflection and the button is still down, so zero has to come from
        // disabling it and not from a release.
        _stick.Enabled = false;
        _host.Step();

        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(400f, true)]
    public void A_mouse_press_on_the_stick_does_not_fire_but_one_elsewhere_does(float offsetX, bool fires)
    {
        var fire = new List<string>();
        _host.Input.MovePointer(Centre + new Vector2(offsetX, 0f));
        _host.Input.Press(MouseButton.Left);
        _host.Step();
        fire.Add($"{_host.World.Input.GetButtonDown("Fire1")}/{_host.World.Input.GetButton("Fire1")}");
        // Moves well away from the stick while the button is held. A press that began on the stick
        // must stay hidden from Fire1 for its whole length, and one that began elsewhere must go
        // on firing.
        _host.Input.MovePointer(Centre + new Vector2(offsetX + 500f, 0f));
        _host.Step();
        fire.Add($"{_host.World.Input.GetButton("Fire1")}");
        _host.Input.Release(MouseButton.Left);
        _host.Step();
        fire.Add($"{_host.World.Input.GetButtonUp("Fire1")}");

        string f = fires.ToString();
        Assert.Equal([$"{f}/{f}", f, f], fire);
        // Holds in both cases: the stick hides the press from the bound button only, and the raw
        // mouse button still reports its release.
        Assert.True(_host.World.Input.GetMouseButtonUp(MouseButton.Left));
    }
}
