/*
 * Checks the physics clock: steps have a fixed length, a long frame is capped, a paused clock runs
 * none, and equal scenes give equal results. The tests drive the host by frames and compare
 * StepCount or final positions.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class PhysicsStepTests
{
    /// <summary>
    /// The counts follow from steps of 1/60 s: frames of 1/120 s need two per step, so 10 give 5,
    /// while a 0.1 s frame holds six steps but is cut to three, so 3 give 9.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 10, 10)]
    [InlineData(1f / 30f, 10, 20)]
    [InlineData(1f / 120f, 10, 5)]
    [InlineData(0.5f, 2, 6)]
    [InlineData(0.1f, 3, 9)]
    public void Steps_are_fixed_and_a_frame_runs_at_most_three(float frameTime, int frames, long expectedSteps)
    {
        var scene = new PhysicsScene();
        scene.Host.FrameTime = frameTime;
        _ = scene.Physics;

        scene.Host.Step(frames);

        Assert.Equal(expectedSteps, scene.Physics.StepCount);
    }

    [Fact]
    public void A_paused_clock_runs_no_step()
    {
        var scene = new PhysicsScene();
        _ = scene.Physics;
        scene.World.Clock.TimeScale = 0f;

        scene.Host.Step(10);

        Assert.Equal(0, scene.Physics.StepCount);
    }

    [Fact]
    public void The_same_scene_runs_to_the_same_result_every_time()
    {
        static Vector3[] Run()
        {
            var scene = new PhysicsScene();
            scene.Ground();
            var crates = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // Columns 0.6 apart are narrower than the unit crates, so falling crates strike
                // one another and the result depends on many contacts.
                var crate = scene.Object("Crate" + i, new Vector3((i % 3) * 0.6f, 1f + (i * 1.1f), (i % 2) * 0.3f));
                crate.Transform.Rotation = Rotations.FromEuler(i * 7f, i * 13f, 0);
                PhysicsScene.Box(crate, Vector3.One);
                PhysicsScene.Body(crate, gravity: true);
                crates.Add(crate);
            }

            scene.Host.Advance(4);
            var result = new Vector3[crates.Count];
            for (int i = 0; i < crates.Count; i++)
            {
                result[i] = crates[i].Transform.Position;
            }

            return result;
        }

        // The positions are compared exactly, without tolerance, so even a last-digit difference
        // between the two runs fails.
        Assert.Equal(Run(), Run());
    }
}
