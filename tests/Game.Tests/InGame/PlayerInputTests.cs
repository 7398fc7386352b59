/*
 * Covers how sticks, buttons and keys become the player's movement axis, aim state and firing
 * state. Tests set input on a PlayerRig, step frames and read the player's axes or the model.
 * Aiming has two independent sources, button and stick, which write the same look type; the
 * model's joystick flag remembers whether the stick started it. Since that look is read by the
 * facing steps before the aim steps change it, the mesh reacts one frame later.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Input;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

public sealed class PlayerInputTests
{
    [Theory]
    [InlineData(0.2f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, -0.5f, 0f, 0f, 0f)]
    [InlineData(0f, 0.3f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    public void Input_axis_is_the_unit_direction_of_joystick_plus_keyboard(float stickX, float stickY, float horizontal, float x, float y, float z)
    {
        var rig = new PlayerRig();
        rig.HoldStick(new Vector2(stickX, stickY));
        rig.Input.SetAxis(GamepadAxis.LeftX, horizontal);
        rig.Host.Step();

        var axis = rig.Player.GetInputAxis();

        Assert.Equal(new Vector3(x, y, z), axis);
    }

    [Theory]
    [InlineData(0f, 0.1f, Look.Aim)]
    [InlineData(0f, 0.09f, Look.None)]
    [InlineData(0f, -0.1f, Look.Aim)]
    [InlineData(0.5f, 0.1f, Look.Aim)]
    [InlineData(0.5f, 0.09f, Look.None)]
    public void The_aim_stick_aims_from_its_dead_zone_inclusive_and_stops_below_it(float from, float deflection, Look expected)
    {
        var rig = new PlayerRig();
        rig.Input.SetAxis(GamepadAxis.RightX, from);
        rig.Host.Step();
        // Confirms the starting state: a first deflection of 0.5 already aims with the stick, 0
        // does not.
        Assert.Equal(from != 0f, rig.Model.IsAimingWithJoystick);
        rig.Input.SetAxis(GamepadAxis.RightX, deflection);

        rig.Host.Step();

        Assert.Equal(expected, rig.Model.LookType.Value);
        Assert.Equal(expected == Look.Aim, rig.Model.IsAimingWithJoystick);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Up)]
    [InlineData(Key.LeftShift)]
    public void Holding_the_aim_button_keeps_aiming_whatever_the_other_keys_do(Key key)
    {
        var rig = new PlayerRig();
        rig.Input.Press(MouseButton.Right);
        rig.Host.Step();
        rig.Input.Press(key);
        rig.Host.Step(3);
        rig.Input.Release(key);

        // Frames run after the key's release as well, as its up edge must not end aiming either.
        rig.Host.Step(3);

        Assert.Equal(Look.Aim, rig.Model.LookType.Value);
    }

    [Fact]
    public void Aim_tapped_within_one_frame_begins_and_ends_aiming_in_that_frame()
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        var looks = new List<Look>();
        using var _ = rig.Model.LookType.Subscribe(looks.Add);

        rig.Input.Tap(MouseButton.Right);
        rig.Host.Step();

        // The first None is the value received on subscribing. The down edge has to be handled
        // before the up edge; the other way round the player would be left aiming with no button
        // held.
        Assert.Equal([Look.None, Look.Aim, Look.None], looks);
        Assert.False(rig.Animator.GetBool("isAiming"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_look_change_hands_the_facing_over_from_the_next_frame(bool withButton)
    {
        // In the button case stick aiming is switched off, so the stick can already point to -X
        // without starting to aim.
        var rig = new PlayerRig(tune: withButton ? static p => p.Set("_shouldAimOnStickDown", false) : null);
        rig.Host.Step();
        rig.HoldStick(new Vector2(1f, 0f));
        if (withButton)
        {
            rig.Input.SetAxis(GamepadAxis.RightX, -1f);
        }

        // Movement is held to +X and the aim points to -X, so the mesh's direction tells which of
        // the two facing steps is in charge.
        rig.Host.Step(5);

        // Both facing steps run before the aim steps, so the frame that starts aiming still faces the movement.
        if (withButton)
        {
            rig.Input.Press(MouseButton.Right);
        }
        else
        {
            rig.Input.SetAxis(GamepadAxis.RightX, -1f);
        }

        rig.Host.Step();
        Assert.Equal(Look.Aim, rig.Model.LookType.Value);
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitX), 4);
        rig.Host.Step();
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, -Vector3.UnitX), 4);

        if (withButton)
        {
            rig.Input.Release(MouseButton.Right);
        }
        else
        {
            rig.Input.SetAxis(GamepadAxis.RightX, 0f);
        }

        // Leaving the aim has the same delay: the look is None at once, but this frame still faces
        // the aim.
        rig.Host.Step();
        Assert.Equal(Look.None, rig.Model.LookType.Value);
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, -Vector3.UnitX), 4);
        rig.Host.Step();
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitX), 4);
    }

    [Fact]
    public void Button_and_stick_aiming_do_not_know_of_each_other()
    {
        var rig = new PlayerRig();
        rig.Host.Step();

        // The stick returning ends aiming although "Aim" is still held.
        rig.Input.Press(MouseButton.Right);
        // Button and stick both start aiming in this frame, which sets the joystick flag that the
        // stick's return will act on.
        rig.Input.SetAxis(GamepadAxis.RightY, 0.5f);
        rig.Host.Step();
        rig.Input.SetAxis(GamepadAxis.RightY, 0f);
        rig.Host.Step();
        Assert.Equal(Look.None, rig.Model.LookType.Value);

        // Releasing "Aim" ends stick aiming, and the stick re-aims only after going back inside its dead zone.
        rig.Input.Release(MouseButton.Right);
        rig.Host.Step();
        rig.Input.Press(MouseButton.Right);
        rig.Input.SetAxis(GamepadAxis.RightY, 0.5f);
        rig.Host.Step();
        rig.Input.Release(MouseButton.Right);
        rig.Host.Step(3);
        Assert.Equal(Look.None, rig.Model.LookType.Value);
        // The button's release ended the look but left the flag true. While it is true the
        // deflected stick does not count as a new start, so it has to go back to 0 first to clear
        // it.
        Assert.True(rig.Model.IsAimingWithJoystick);
        rig.Input.SetAxis(GamepadAxis.RightY, 0f);
        rig.Host.Step();
        rig.Input.SetAxis(GamepadAxis.RightY, 0.5f);
        rig.Host.Step();
        Assert.Equal(Look.Aim, rig.Model.LookType.Value);
    }

    [Fact]
    public void Without_stick_aiming_the_stick_only_steers_while_aim_is_held()
    {
        var rig = new PlayerRig(tune: static p => p.Set("_shouldAimOnStickDown", false));
        rig.Host.Step();
        rig.Input.SetAxis(GamepadAxis.RightX, 1f);
        rig.Host.Step();
        Assert.Equal(Look.None, rig.Model.LookType.Value);

        rig.Input.Press(MouseButton.Right);
        // The first frame starts aiming and the second turns the mesh.
        rig.Host.Step(2);

        Assert.Equal(Look.Aim, rig.Model.LookType.Value);
        Assert.True(rig.Animator.GetBool("isAiming"));
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Player.GetAimAxis());
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, -1f, 0f, 0f, -1f)]
    public void Aim_stick_up_aims_away_from_the_camera(float x, float y, float ex, float ey, float ez)
    {
        var rig = new PlayerRig();
        rig.Input.SetAxis(GamepadAxis.RightX, x);
        rig.Input.SetAxis(GamepadAxis.RightY, y);
        rig.Host.Step();

        var aim = rig.Player.GetAimAxis();

        Assert.Equal(ex, aim.X, 5);
        Assert.Equal(ey, aim.Y, 5);
        Assert.Equal(ez, aim.Z, 5);
    }

    [Fact]
    public void Fire1_switches_the_weapon_on_at_its_down_edge_and_off_at_its_up_edge()
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        rig.Input.Press(Key.Space);
        rig.Host.Step();
        Assert.True(rig.Model.Weapon.IsFiring.Value);
        // Held frames must not toggle the state; only the release changes it.
        rig.Host.Step(5);
        Assert.True(rig.Model.Weapon.IsFiring.Value);

        rig.Input.Release(Key.Space);
        rig.Host.Step();

        Assert.False(rig.Model.Weapon.IsFiring.Value);
        // The weapon model also carries who fires it: the player's own scene object and team.
        Assert.Same(rig.Player.SceneObject, rig.Model.Weapon.Owner);
        Assert.Equal(Vexo.Game.InGame.Combat.TeamType.Player, rig.Model.Weapon.Team);
    }
}
