/*
 * Tests the touch helpers and the SafeCall overloads of VexoUtil. The touch functions take no host
 * and read the input of the one the test has just created, and input set on it becomes visible
 * only after Step. A development build turns the left mouse button into a touch, while other
 * builds read real touches only. Tests therefore choose the mode through HeadlessHostOptions
 * before they queue any input.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;
using Vexo.Game.Framework.Utilities;
using static Vexo.Game.Framework.Utilities.VexoUtil;

namespace Vexo.Game.Tests.Framework.Utilities;

public sealed class VexoUtilTests
{
    [Fact]
    public void In_a_development_build_the_left_button_is_the_touch_from_press_to_release()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = true });
        var phases = new List<TouchInfo>();

        host.Input.PressPointer(300f, 200f);
        host.Step();
        phases.Add(GetTouch());
        Assert.Equal(new Vector3(300f, 200f, 0f), GetTouchPosition());
        // The pointer rests during this frame and the next, yet a held button reports MOVED; the
        // mouse path does not yield STATIONARY here.
        host.Step();
        phases.Add(GetTouch());
        host.Step();
        phases.Add(GetTouch());
        host.Input.ReleasePointer(310f, 200f);
        host.Step();
        phases.Add(GetTouch());
        host.Step();
        phases.Add(GetTouch());

        Assert.Equal([TouchInfo.BEGAN, TouchInfo.MOVED, TouchInfo.MOVED, TouchInfo.ENDED, TouchInfo.NONE], phases);
        // Once the touch is over, the position falls back to zero instead of keeping the last
        // point.
        Assert.Equal(Vector3.Zero, GetTouchPosition());
    }

    [Theory]
    [InlineData(TouchPhase.Began, TouchInfo.BEGAN)]
    [InlineData(TouchPhase.Moved, TouchInfo.MOVED)]
    [InlineData(TouchPhase.Stationary, TouchInfo.STATIONARY)]
    [InlineData(TouchPhase.Ended, TouchInfo.ENDED)]
    [InlineData(TouchPhase.Cancelled, TouchInfo.CANCELED)]
    public void On_a_device_the_first_touchs_phase_is_read_and_the_mouse_is_ignored(TouchPhase phase, TouchInfo expected)
    {
        var host = new HeadlessHost();
        // The default host is not a development build, so this press must have no effect.
        host.Input.Press(MouseButton.Left);
        // The second touch has its own phase and position, so reading the wrong one shows up; in
        // the Began row, where the phases match, the position still tells them apart.
        host.Input.SetTouches(new Touch(4, new Vector2(50f, 60f), phase), new Touch(5, new Vector2(1f, 1f), TouchPhase.Began));
        host.Step();

        Assert.Equal(expected, GetTouch());
        Assert.Equal(new Vector3(50f, 60f, 0f), GetTouchPosition());

        // An empty list lifts all fingers, and phase and position both return to their idle
        // values.
        host.Input.SetTouches();
        host.Step();
        Assert.Equal((TouchInfo.NONE, Vector3.Zero), (GetTouch(), GetTouchPosition()));
    }

    [Fact]
    public void A_touch_to_world_point_takes_a_depth_in_front_of_a_perspective_camera()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = true });
        var camera = host.World.CreateObject("Camera").AddBehaviour<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Input.PressPointer(Screen.Width / 2f, Screen.Height / 2f);
        host.Step();

        // Without a depth argument the point lies at distance zero, which for a perspective camera
        // is the camera's own position.
        Assert.Equal(camera.Transform.Position, GetTouchWorldPosition(camera));
        // The pointer is at the centre of the screen, so a depth of 10 leads straight along the
        // view axis: X and Y stay 0 and the distance is 10.
        var ahead = GetTouchWorldPosition(camera, 10f);
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(0f, ahead.Y, 3);
        Assert.Equal(10f, Vector3.Distance(ahead, camera.Transform.Position), 3);
    }

    [Fact]
    public void Safe_calls_run_present_callbacks_with_their_values_and_skip_absent_ones()
    {
        var seen = new List<string>();
        var listeners = new Vexo.Engine.Core.EventListeners();
        listeners.AddListener(() => seen.Add("listener"));

        SafeCall(() => seen.Add("none"));
        SafeCall(listeners);
        SafeCall((int v) => seen.Add("one " + v), 7);
        SafeCall((string a, float b) => seen.Add(a + b), "two ", 2.5f);
        // The casts choose the overload, as a bare null would fit several of them. None of these
        // four calls may throw or add to the list.
        SafeCall((Action?)null);
        SafeCall((Vexo.Engine.Core.EventListeners?)null);
        SafeCall((Action<int>?)null, 1);
        SafeCall((Action<int, int>?)null, 1, 2);

        Assert.Equal(["none", "listener", "one 7", "two 2.5"], seen);
    }
}
