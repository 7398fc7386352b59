/*
 * Covers how VexoSingletonBehaviour finds, keeps and replaces the instance returned by I. The
 * outcome depends on IsDontDestroy: with it on, the first copy moves to the persistent scene and
 * later copies destroy their own objects; with it off, copies coexist and leave with their scene.
 * AddService builds a copy with that flag set, and FirstFrames and Frames show which objects got
 * as far as running.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.MVVM;

namespace Vexo.Game.Tests.Framework.Mvvm;

public sealed class VexoSingletonBehaviourTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void No_copy_yields_nothing_and_the_next_read_searches_again()
    {
        // This failed search must not be remembered, or the copy added next would stay invisible.
        Assert.Null(TestService.I);

        var late = AddService("late");

        Assert.Same(late, TestService.I);
    }

    [Fact]
    public void The_first_copy_survives_a_reload_and_the_reloaded_copy_destroys_its_object()
    {
        var built = new List<TestService>();
        // The callback runs at each load of the scene, so built[0] is the original and built[1]
        // the copy made by the reload.
        World.Scenes.Register("Main", w => built.Add(AddService("service", w)));
        _host.LoadScene("Main");
        _host.Step();
        var first = built[0];

        _host.LoadScene("Main");
        _host.Step();

        Assert.Equal(2, built.Count);
        Assert.Same(first, TestService.I);
        Assert.True(first.SceneObject.Scene.IsPersistent);
        Assert.True(built[1].SceneObject.IsRemoved);
        // Only the surviving service object is left, so the duplicate took its whole object along.
        Assert.Single(World.Objects);
    }

    [Fact]
    public void A_duplicate_in_one_scene_destroys_its_whole_object_and_never_starts()
    {
        var first = AddService("first");
        var second = AddService("second");
        // Sits on the duplicate's object to show that unrelated behaviours there are removed as
        // well, before their first frame.
        var sibling = second.SceneObject.AddBehaviour<FrameCounter>();

        _host.Step(2);

        Assert.Same(first, TestService.I);
        Assert.True(second.SceneObject.IsRemoved);
        Assert.Equal(1, first.FirstFrames);
        Assert.Equal(0, second.FirstFrames);
        Assert.Equal(0, sibling.Frames);
    }

    [Fact]
    public void A_copy_that_does_not_persist_neither_destroys_nor_survives_and_the_next_scene_copy_is_found()
    {
        var built = new List<TestService>();
        World.Scenes.Register("Main", w => built.Add(AddService("service", w, dontDestroy: false)));
        _host.LoadScene("Main");
        var other = AddService("other", dontDestroy: false);
        _host.Step();

        Assert.False(other.SceneObject.IsDestroyed);
        Assert.Same(built[0], TestService.I);
        Assert.False(built[0].SceneObject.Scene.IsPersistent);

        _host.LoadScene("Main");

        Assert.True(built[0].SceneObject.IsRemoved);
        // No frame has run since the reload, so the lookup itself must drop the removed copy and
        // find the new one.
        Assert.Same(built[1], TestService.I);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_active_copy_is_found()
    {
        var first = AddService("first", dontDestroy: false);
        var second = AddService("second", dontDestroy: false);
        // This read settles on the first copy, so the read after Destroy has to notice that its
        // earlier result is gone.
        Assert.Same(first, TestService.I);

        first.SceneObject.Destroy();

        Assert.Same(second, TestService.I);
    }

    /// <summary>
    /// Two services in one world must not share a single static slot.
    /// </summary>
    [Fact]
    public void Each_service_type_has_its_own_instance()
    {
        var a = AddService("a");
        var b = World.CreateObject("b").AddBehaviour<OtherService>();

        Assert.Same(a, TestService.I);
        Assert.Same(b, OtherService.I);
    }

    private TestService AddService(string name, World? world = null, bool dontDestroy = true)
    {
        world ??= World;
        using (world.BeginCreationBatch())
        {
            // The return expression is evaluated before the using block is disposed, so the flag
            // is already set when the creation batch closes.
            return world.CreateObject(name).AddBehaviour<TestService>().Set("IsDontDestroy", dontDestroy);
        }
    }

    private sealed class TestService : VexoSingletonBehaviour<TestService>
    {
        public int FirstFrames { get; private set; }

        protected override void OnFirstFrame()
        {
            // The base class has its own first-frame step, so the override calls it before
            // counting.
            base.OnFirstFrame();
            FirstFrames++;
        }
    }

    private sealed class OtherService : VexoSingletonBehaviour<OtherService>;

    private sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
