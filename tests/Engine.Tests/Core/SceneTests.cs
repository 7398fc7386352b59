/*
 * Checks how a world registers, loads and replaces scenes, driving a headless host by hand. The
 * constructor registers two scene builders, and each test loads one, steps frames and then looks
 * at the live objects, the active scene name or the load request. A load only takes full effect as
 * frames pass, so the steps between a load and its assertions are part of what is tested.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Engine.Tests.Core;

public sealed class SceneTests
{
    private readonly HeadlessHost _host = new();
    private int _builds;

    public SceneTests()
    {
        _host.World.Scenes.Register("Level", world =>
        {
            // Counts runs of the builder, so a test can tell a real rebuild from a load that
            // reused what was there.
            _builds++;
            world.CreateObject("Ground");
            world.CreateObject("Service").AddBehaviour<Marker>();
        });
        _host.World.Scenes.Register("Other", world => world.CreateObject("OtherThing"));
    }

    private World World => _host.World;

    private List<string> LiveNames() =>
        World.Objects.Where(o => o.IsLive).Select(o => o.Name).ToList();

    [Fact]
    public void A_plain_reload_keeps_only_the_objects_marked_to_survive()
    {
        _host.LoadScene("Level");
        var service = World.Objects.Single(o => o.Name == "Service");
        service.KeepAcrossSceneLoads();
        _host.Step();

        _host.LoadScene("Level");
        _host.Step();

        Assert.Equal(2, _builds);
        Assert.True(service.IsLive);
        // The survivor comes first, followed by both objects from the second build. The builder
        // creates its own Service again, so the name appears twice.
        Assert.Equal(["Service", "Ground", "Service"], LiveNames());
        Assert.Equal("Level", World.Scenes.ActiveName);
        Assert.Same(World.Scenes.Persistent, service.Scene);
    }

    [Fact]
    public void A_load_requested_inside_a_frame_happens_at_its_end()
    {
        _host.LoadScene("Level");
        var trigger = World.CreateObject("Trigger").AddBehaviour<FrameAction>();
        // The load is requested from inside the second of the two frames stepped below, and the
        // name is read straight after the request, in the same frame.
        trigger.AtFrame = 2;
        bool stillOldDuringFrame = false;
        trigger.Action = t =>
        {
            t.World.Scenes.Load("Other");
            stillOldDuringFrame = t.World.Scenes.ActiveName == "Level";
        };

        _host.Step(2);

        Assert.True(stillOldDuringFrame);
        Assert.Equal("Other", World.Scenes.ActiveName);
        _host.Step();
        Assert.Equal(["OtherThing"], LiveNames());
    }

    [Fact]
    public void An_asynchronous_load_returns_at_once_and_completes_at_a_later_frame()
    {
        _host.LoadScene("Level");
        _host.Step();

        var request = World.Scenes.LoadAsync("Other");

        Assert.False(request.IsDone);
        Assert.Equal("Level", World.Scenes.ActiveName);
        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("Other", World.Scenes.ActiveName);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_its_name()
    {
        var error = Assert.Throws<ArgumentException>(() => World.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }
}
