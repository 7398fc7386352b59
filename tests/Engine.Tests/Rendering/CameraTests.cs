/*
 * Checks how a camera maps between world and screen, and which camera counts as the main one.
 * MakeCamera places a camera object in the world of the test's own host; the mapping tests then
 * send points through WorldToScreenPoint and back by ScreenToWorldPoint or ScreenPointToRay. They
 * compare with small tolerances because the maths is in single precision.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Rendering;

// Reads the process-wide screen size (left at its default here).
public sealed class CameraTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 10f, -14f, 50f, 0f, 0f, 3f, 0f, 2f)]
    [InlineData(5f, 2f, 1f, 20f, 135f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 4f, -10f, 270f, 15f, -8f, 0f, 4f)]
    public void A_point_in_front_maps_to_the_screen_and_back(float px, float py, float pz, float pitch, float yaw, float roll, float ox, float oy, float oz)
    {
        var camera = MakeCamera(new Vector3(px, py, pz), Rotations.FromEuler(pitch, yaw, roll));
        // The offset is given in the camera's own frame so that it is always in front.
        var world = camera.Transform.TransformPoint(new Vector3(ox, oy, oz + 5f));

        var screen = camera.WorldToScreenPoint(world);
        // The way back works only because the screen point carries its depth in Z; a pixel alone
        // stands for a whole ray.
        var back = camera.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void Screen_points_start_top_left_with_y_down_and_carry_the_depth()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 7f));
        var rightUp = camera.WorldToScreenPoint(new Vector3(1f, 1f, 7f));

        Assert.Equal(Screen.Width / 2f, centre.X, 3);
        Assert.Equal(Screen.Height / 2f, centre.Y, 3);
        Assert.Equal(7f, centre.Z, 4);
        Assert.True(rightUp.X > centre.X);
        Assert.True(rightUp.Y < centre.Y);

        // The top edge of the view is half the field of view above the axis.
        float top = 7f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0f, top, 7f)).Y, 2);
    }

    [Fact]
    public void A_screen_ray_passes_through_the_world_point_that_maps_to_its_pixel()
    {
        var camera = MakeCamera(new Vector3(0f, 10f, -10f), Rotations.FromEuler(45f, 30f, 0f));
        var target = new Vector3(2f, 0f, 3f);
        var pixel = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

        var toTarget = target - ray.Origin;
        // The dot product is the distance along the ray to the point nearest the target. That
        // holds only for a direction of length 1, which is checked below.
        var closest = ray.GetPoint(Vector3.Dot(toTarget, ray.Direction));
        Assert.True(Vector3.Distance(target, closest) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void The_main_camera_is_the_earliest_active_camera_marked_main()
    {
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        var unmarked = MakeCamera(Vector3.One, Quaternion.Identity);
        // New cameras are marked main, so this one has to opt out. It stays active throughout,
        // which makes the null below meaningful.
        unmarked.IsMain = false;

        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);
        // The first camera takes its place again once active, here read through the render scene.
        first.SceneObject.SetActive(true);
        Assert.Same(first, _host.World.GetSystem<RenderScene>().MainCamera);
    }

    /// <summary>
    /// Creation order matters to the main camera test, since the earliest camera wins.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var obj = _host.World.CreateObject("camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddBehaviour<Camera>();
    }
}
