/*
 * Checks that stick, aim stick and pointer are turned into ground directions by the camera's yaw.
 * A PlayerRig built with cameraYaw supplies the camera, and results are read from the body's
 * velocity, the aim axis or the mesh's forward. Yaw 0 looks along +Z and yaw 90 along +X. The
 * camera's downward tilt must not leak into the result, which is why Y is expected to be 0.
 */
using System.Numerics;
using Vexo.Engine.Input;

namespace Vexo.Game.Tests.InGame;

/// <summary>Movement and aim read relative to the main camera, which sits on the rig 50 degrees above the player.</summary>
public sealed class PlayerCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Stick_up_pushes_along_the_camera_forward_on_the_ground(float yaw, float x, float z)
    {
        var rig = new PlayerRig(0.02f, cameraYaw: yaw);
        rig.Host.Step();
        // Clearing the velocity after the first frame leaves only the next frame's push to
        // measure; normalizing it then makes walk speed irrelevant.
        rig.Body.Velocity = Vector3.Zero;
        rig.HoldStick(new Vector2(0f, 1f));

        rig.Host.Step();

        var push = Vector3.Normalize(rig.Body.Velocity);
        Assert.Equal(x, push.X, 4);
        Assert.Equal(0f, push.Y, 4);
        Assert.Equal(z, push.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Aim_stick_up_faces_along_the_camera_forward_on_the_ground(float yaw, float x, float z)
    {
        var rig = new PlayerRig(cameraYaw: yaw);
        rig.Input.SetAxis(GamepadAxis.RightY, 1f);

        // More than one frame is needed, because the mesh turns to the aim only in the frame after
        // aiming starts.
        rig.Host.Step(3);

        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, new Vector3(x, 0f, z)), 4);
    }

    [Theory]
    [InlineData(0f, -200f, 0f, 1f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(0f, 200f, 0f, -1f)]
    public void With_shift_held_the_pointer_steers_the_aim_from_the_player_on_screen(float dx, float dy, float x, float z)
    {
        var rig = new PlayerRig(cameraYaw: 0f);
        rig.Host.Step();
        // Offsets are in pixels from the player's projected position. Screen Y grows downwards, so
        // -200 is above the player and aims away from the camera, at +Z.
        var onScreen = rig.Camera!.WorldToScreenPoint(rig.Player.Transform.Position);
        rig.Input.MovePointer(new Vector2(onScreen.X + dx, onScreen.Y + dy));
        rig.Input.Press(Key.LeftShift);
        rig.Input.Press(MouseButton.Right);

        rig.Host.Step(2);

        var aim = rig.Player.GetAimAxis();
        // One decimal is enough here, since a pixel offset seen through a tilted camera does not
        // map exactly to a ground direction.
        Assert.Equal(x, aim.X, 1);
        Assert.Equal(z, aim.Z, 1);
        Assert.True(Vector3.Dot(rig.MeshForward, new Vector3(x, 0f, z)) > 0.95f, $"facing {rig.MeshForward}");
    }

    [Fact]
    public void Shift_alone_does_not_start_aiming()
    {
        var rig = new PlayerRig(cameraYaw: 0f);
        rig.Input.MovePointer(new Vector2(900f, 100f));
        rig.Input.Press(Key.LeftShift);

        rig.Host.Step(3);

        Assert.Equal(Vexo.Game.InGame.Scene.Look.None, rig.Model.LookType.Value);
        // The mesh still faces +Z although the pointer was moved, so the pointer has no effect
        // until aiming begins.
        Assert.Equal(1f, Vector3.Dot(rig.MeshForward, Vector3.UnitZ), 4);
    }
}
