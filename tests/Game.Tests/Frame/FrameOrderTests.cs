using Vexo.Engine.Levels;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Frame;

/// <summary>One frame's stages against each other, on a level with nothing in it and on the real one.</summary>
public sealed class FrameOrderTests
{
    public static string EmptyLevel => Path.Combine(AppContext.BaseDirectory, "Frame", "Empty.scene.json");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_frame_runs_timer_first_frame_trigger_update_tween_animation_audio_routine_removal_and_scene_load_in_that_order(bool realLevel)
    {
        var host = TestScene.Host();
        LevelLoader.RegisterAndLoad(host.World, realLevel ? IngameLevel.Path : EmptyLevel, IngameLevel.Types);
        var probe = FrameProbe.Install(host.World);

        host.Step();

        Assert.Equal(FrameProbe.ExpectedOrder, probe.Events);
    }
}
