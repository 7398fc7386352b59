/*
 * Measures walking, facing and the camera rig on a PlayerRig stepped frame by frame. Walking adds
 * velocity to the body, while facing follows the input or the aim and never the body's actual
 * motion. The rig turns on Q and E and copies the player's position but not rotation. Mesh
 * direction is checked by a dot product of 1 with the expected axis.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

public sealed class PlayerMovementTests
{
    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(2.5f, 0.05f)]
    public void One_frame_of_full_right_input_adds_walk_speed_times_frame_time(float walkSpeed, float expected)
    {
        var rig = new PlayerRig(0.02f);
        using (rig.Host.World.BeginCreationBatch())
        {
            // Created before the first frame, because the player's model is built in that frame
            // and takes its walk speed then.
            rig.Host.World.Add<InGameParameter>("Parameters").Set("_characterWalkSpeed", walkSpeed);
        }

        rig.Host.Step();
        // Starting from rest, one 0.02 s frame adds 1 × 0.02 = 0.02, or 2.5 × 0.02 = 0.05.
        rig.Body.Velocity = Vector3.Zero;

        rig.HoldStick(new Vector2(1f, 0f));
        rig.Host.Step();

        Assert.Equal(walkSpeed, rig.Model.WalkSpeed);
        Assert.Equal(expected, rig.Body.Velocity.X, 5);
        Assert.Equal(0f, rig.Body.Velocity.Z, 5);
        // The step the player computed is checked beside the body's velocity, so a fault in either
        // one shows up by itself.
        var step = TestScene.FieldOf<Vector3>(rig.Player, "_currentVelocity");
        Assert.Equal(expected, step.X, 5);
        Assert.Equal(0f, step.Z, 5);
    }

    [Fact]
    public void A_sliding_body_keeps_facing_the_last_input_direction()
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        rig.HoldStick(new Vector2(1f, 0f));
        rig.Host.Step(10);
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitX), 4);

        rig.HoldStick(Vector2.Zero);
        // The body is pushed towards -Z with no input; facing taken from velocity would turn the
        // mesh away from +X.
        rig.Body.Velocity = new Vector3(0f, 0f, -3f);
        rig.Host.Step(3);

        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitX), 4);
    }

    [Fact]
    public void Aiming_faces_the_aim_and_a_centred_stick_keeps_the_last_rotation()
    {
        var rig = new PlayerRig(tune: static p => p.Set("_shouldAimOnStickDown", false));
        rig.Host.Step();
        rig.Input.Press(MouseButton.Right);
        rig.Input.SetAxis(GamepadAxis.RightX, -1f);
        rig.Host.Step(2);
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, -Vector3.UnitX), 4);

        rig.Input.SetAxis(GamepadAxis.RightX, 0f);
        rig.Host.Step(2);

        // Still aiming, so a centred stick yields no direction and the last rotation has to be
        // kept, not reset to forward.
        Assert.Equal(Look.Aim, rig.Model.LookType.Value);
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, -Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(Key.Q, 45f)]
    [InlineData(Key.E, 315f)]
    public void Camera_turn_input_turns_the_rig_at_45_degrees_per_second(Key key, float expectedYaw)
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        rig.Input.Press(key);

        rig.Host.Advance(1.0);

        // One second at 45 degrees gives +45 for Q and -45 for E, which the Euler angles report as
        // 315.
        Assert.Equal(expectedYaw, rig.CameraRig.EulerAngles.Y, 2);
    }

    [Fact]
    public void Opposite_camera_turn_inputs_cancel_out()
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        rig.Input.Press(Key.Q);
        rig.Input.Press(Key.E);

        rig.Host.Advance(0.5);

        // Compared exactly, without tolerance: the inputs have to cancel before turning, not turn
        // the rig there and back.
        Assert.Equal(Quaternion.Identity, rig.CameraRig.Rotation);
    }

    [Fact]
    public void The_camera_rig_follows_the_player_by_position_only()
    {
        var rig = new PlayerRig();
        // The rig gets a yaw the player does not have, so copying the player's rotation would wipe
        // out the 30 degrees.
        rig.CameraRig.Rotation = Rotations.FromEuler(0f, 30f, 0f);
        rig.Player.Transform.Position = new Vector3(4f, 0f, -2f);

        rig.Host.Step();

        Assert.Equal(new Vector3(4f, 0f, -2f), rig.CameraRig.Position);
        Assert.Equal(30f, rig.CameraRig.EulerAngles.Y, 3);
    }
}
