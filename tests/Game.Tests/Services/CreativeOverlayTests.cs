/*
 * Spawns the shipped overlay template in a headless world and drives it with scripted pointer and
 * key input. The constructor prepares what the tests share: a "Level" scene whose builder adds
 * nothing, the spawned overlay, and one step so that the overlay has run a frame. Input queued
 * before a Step is handled by that Step, so the tests act, step and then assert.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.UI;
using Vexo.Game.Framework.Resources;
using Vexo.Game.Services.Creative;
using Vexo.Game.Tests.Framework.Resources;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Services;

/// <summary>The shipped overlay template, spawned as the developer menu does.</summary>
public sealed class CreativeOverlayTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ResourcesRoot = ResourceLoaderTests.ShippedResources });
    private readonly SceneObject _overlay;

    public CreativeOverlayTests()
    {
        _host.World.Resources.UseLevelTypes(IngameLevel.Types);
        _host.World.Scenes.Register("Level", static _ => { });
        _host.LoadScene("Level");
        _overlay = VexoResourceCommon.LoadTemplate("Prefabs/CreativeOverlay")!.Spawn(_host.World, Vector3.Zero, Quaternion.Identity);
        _host.Step();
    }

    private RectTransform TouchPoint => _overlay.Transform.Find("TouchPoint")!.SceneObject.GetBehaviour<RectTransform>()!;

    private SceneObject Graphic(string name) => _overlay.Transform.Find("TouchPoint/" + name)!.SceneObject;

    [Fact]
    public void The_chosen_graphic_alone_is_shown_and_the_marker_waits_for_a_press()
    {
        Assert.True(Graphic("Hand").IsActiveSelf);
        Assert.False(Graphic("GreenPencil").IsActiveSelf);
        Assert.False(Graphic("YellowPencil").IsActiveSelf);
        Assert.False(TouchPoint.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void The_marker_follows_the_held_pointer_anywhere_and_hides_on_release()
    {
        _host.Input.PressPointer(640f, 360f);
        _host.Step();
        Assert.True(TouchPoint.SceneObject.IsActiveSelf);
        Assert.Equal(Vector2.Zero, TouchPoint.AnchoredPosition);

        _host.Input.MovePointer(new Vector2(1400f, 100f));
        _host.Step();
        // The press at (640, 360) gave offset zero, so that point is the origin. Moving to (1400,
        // 100) is +760 across and -260 down the screen; anchored Y grows upwards, so it reads
        // +260.
        Assert.Equal(new Vector2(760f, 260f), TouchPoint.AnchoredPosition);
        Assert.Equal(new Vector2(1400f, 100f), TouchPoint.GetScreenRect().Center);

        _host.Input.ReleasePointer(1400f, 100f);
        _host.Step();
        Assert.False(TouchPoint.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void R_restarts_the_level_a_frame_later()
    {
        int loads = _host.World.Scenes.LoadCount;

        _host.Input.Tap(Key.R);
        _host.Step();
        // The first step only notices the key, so the count must not have moved yet; the second
        // step does the load.
        Assert.Equal(loads, _host.World.Scenes.LoadCount);
        _host.Step();

        Assert.Equal(loads + 1, _host.World.Scenes.LoadCount);
        // The overlay outlives the reload: the same object still holds the service instance.
        Assert.Same(_overlay, VexoCreativeManager.I?.SceneObject);
    }

    [Fact]
    public void With_no_graphic_chosen_and_no_marker_the_overlay_only_reacts_to_R()
    {
        // Destroyed and stepped away first, so that the bare manager can become the instance.
        _overlay.Destroy();
        _host.Step();
        var bare = _host.World.CreateObject("Bare").AddBehaviour<VexoCreativeManager>();
        _host.Step();
        Assert.Same(bare, VexoCreativeManager.I);
        int loads = _host.World.Scenes.LoadCount;

        _host.Input.PressPointer(10f, 10f);
        _host.Step();
        _host.Input.Tap(Key.R);
        _host.Step(2);

        Assert.Equal(loads + 1, _host.World.Scenes.LoadCount);
        // The press had no marker to move, and an empty log shows that it passed without a
        // complaint.
        Assert.Empty(_host.Log.Entries);
    }
}
