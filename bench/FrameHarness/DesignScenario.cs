using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.FrameHarness;

/// <summary>
/// The shipped level played for a minute of game time by scripted input: the player walks in a circle,
/// turning the camera, and fires in bursts (two seconds of fire, one of rest), so shots, hits and flashes all
/// happen while measured.
/// </summary>
internal static class DesignScenario
{
    public const double P99BudgetMs = 0.5;

    public static ScenarioResult Run(HarnessSettings settings)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, RepoPaths.Level, HarnessTypes.Level);
        host.Input.SetAxis(GamepadAxis.LeftX, 0.6f);
        host.Input.SetAxis(GamepadAxis.LeftY, 0.4f);
        host.Input.SetAxis(GamepadAxis.RightX, 0.8f);

        var world = host.World;
        var sample = new FrameSample();
        Action step = () => PlayFrame(host);
        for (int i = 0; i < settings.WarmUpFrames * 4; i++)
        {
            step();
        }

        int frames = (int)(settings.DesignSeconds / HarnessSettings.FrameTime);
        for (int round = 0; round < settings.Rounds; round++)
        {
            sample.Measure(frames, HarnessSettings.FrameTime, step);
        }

        bool met = sample.P99 <= P99BudgetMs && sample.AllocatedBytes == 0 && sample.Gen0Collections == 0;
        return new ScenarioResult("design", "the level, scripted play, firing", sample)
        {
            Budget = "p99 ≤ 0.5 ms, 0 B/frame, 0 gen0/min",
            Met = met,
            Notes = $"{world.Objects.Count} objects at the end",
        };
    }

    private static void PlayFrame(HeadlessHost host)
    {
        // Bursts: fire for 120 frames, rest for 60.
        int frame = host.FrameCount % 180;
        if (frame == 0)
        {
            host.Input.Press(Key.Space);
        }
        else if (frame == 120)
        {
            host.Input.Release(Key.Space);
        }

        host.Step();
    }
}
