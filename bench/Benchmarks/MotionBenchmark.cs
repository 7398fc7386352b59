/*
 * Measures two separate things on one world: a frame full of tweens and animators, and single
 * queries against a road spline. Setup starts everything and steps a few frames; the frame
 * benchmark then keeps advancing that world, while the road benchmarks call the spline directly
 * and step nothing. The tweens must still be running at the end of the measurement, since a
 * finished one would make later frames cheaper.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Splines;
using Vexo.Engine.Tweening;
using Vexo.Testing;

namespace Vexo.Benchmarks;

/// <summary>
/// One frame with many running tweens (position, scale, rotation, shake, float and a sequence per object)
/// and animated characters; and the road queries an enemy makes when it joins and walks the road.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmark
{
    private HeadlessHost _host = null!;
    private RoadSpline _road = null!;
    private float _sink;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var world = _host.World;
        var tw = world.Tweens();
        var controller = ShippedAssets.PlayerAnimation;
        for (int i = 0; i < Objects; i++)
        {
            var obj = world.CreateObject("Object" + i);
            var t = obj.Transform;
            var model = world.CreateObject("Model", t).Transform;

            // Six tweens per object, long enough to outlast the measurement.
            tw.Position(t, new Vector3(i, 0f, 0f), 1e6f).TiedTo(obj);
            // A duration of 1e6 seconds is about 60 million frames at 60 a second.
            tw.Scale(t, Vector3.Zero, 1e6f).WithEase(Ease.OutElastic);
            tw.Rotation(t, new Vector3(0f, 720f, 0f), 1e6f);
            // Shakes the child model, while the other transform tweens move its parent.
            tw.Shake(model, 1e6f, 0.2f);
            // The benchmark itself is passed as the target, so the lambda stays static and needs
            // no closure per object.
            tw.Float(this, 0f, 1f, 1e6f, static (self, v) => self._sink = v);
            // Two halves of 5e5 seconds and a pause of 1 last 1,000,001 seconds, in line with the
            // single tweens.
            tw.CreateSequence().Then(tw.Height(t, 3f, 5e5f)).ThenPause(1f).Then(tw.Height(t, 0f, 5e5f));

            var animator = obj.AddBehaviour<AnimationController>();
            animator.SetController(controller);
            animator.SetModel(model);
            animator.SetFloat("Velocity", 3f);
        }

        var roadObject = world.CreateObject("Road");
        _road = roadObject.AddBehaviour<RoadSpline>();
        _road.SetControlPoints(
        [
            new(0f, 0f, 0f), new(5.5f, 0f, 0f), new(10f, 0f, 4.5f), new(10f, 0f, 10f),
            new(10f, 0f, 16f), new(2f, 0f, 14f), new(0f, 0f, 22f),
            new(-2f, 0f, 30f), new(8f, 0f, 34f), new(12f, 0f, 40f),
        ]);

        _host.Step(10);
    }

    [Benchmark]
    public void FrameWithTweensAndAnimators() => _host.Step();

    /// <summary>
    /// The query point is fixed, so each call repeats the same search, and returning the result
    /// keeps the call from being optimised away.
    /// </summary>
    [Benchmark]
    public Vector3 RoadClosestPosition() => _road.ClosestPosition(new Vector3(3f, 0f, 17f), out _);

    [Benchmark]
    public Vector3 RoadPositionAtDistance() => _road.PositionAtDistance(23.5f, out _);
}
