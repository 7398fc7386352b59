using Vexo.Desktop.Hosting;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;

namespace Vexo.Desktop.Tests;

/// <summary>The window runs the frame in the same stages, with the same systems in each, as the headless host.</summary>
public sealed class FrameOrderWindowTests : IDisposable
{
    private const int Frames = 30;

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [SkippableFact]
    public void The_window_runs_the_real_levels_frame_in_the_headless_order_then_draws()
    {
        Skip.If(GameProcess.NoDisplayReason is not null, GameProcess.NoDisplayReason);
        var tracePath = Path.Combine(_game.Folder, "frame.txt");

        var (code, output, error) = _game.Run(window: true, "--fixed-dt", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--mute", "--trace-frame", tracePath);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var window = File.ReadAllLines(tracePath);
        Assert.Equal([.. HeadlessFrame(), FrameTrace.RenderLine], window);
        var stages = window[..^1].Select(static line => Enum.Parse<FrameStage>(line.Split(' ')[0])).ToList();
        Assert.Equal(Enum.GetValues<FrameStage>(), stages.Distinct());
        Assert.Equal(stages.Order(), stages);

        // The systems the window sets up before the level (audio) or the level brings run in their own stages.
        Assert.Equal(
            ["UiClicks RenderScene", "Physics PhysicsSystem", "Tweens TweenSystem", "Animation AnimationSystem", "Particles RenderScene", "Audio AudioSystem"],
            window.Where(static line => line.Contains(' ', StringComparison.Ordinal)));
    }

    /// <summary>The last of <see cref="Frames"/> frames of the shipped level in the headless host, set up as the window sets up its world.</summary>
    private static List<string> HeadlessFrame()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 1 });
        host.World.GetSystem<AudioSystem>();
        LevelLoader.RegisterAndLoad(host.World, ContentPaths.DefaultLevel, GameTypes.Level);
        var lines = new List<string>();
        host.World.StageTrace = (stage, system) => lines.Add(FrameTrace.Line(stage, system));
        for (int i = 0; i < Frames; i++)
        {
            lines.Clear();
            host.Step();
        }

        return lines;
    }
}
