using BenchmarkDotNet.Attributes;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Enemies;
using Vexo.Testing;

namespace Vexo.Benchmarks;

/// <summary>
/// One frame of the real level with <see cref="Enemies"/> walkers on the road at once (the spawner taken out so
/// the count holds): their per-frame walking, animation, legs, kinematic bodies and trigger volumes.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmark
{
    private SceneDescription _scene = null!;
    private HeadlessHost _host = null!;

    [Params(200)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = LevelLoader.LoadSceneFile(ShippedLevel.Path, ShippedLevel.Types);
    }

    [IterationSetup]
    public void FillTheRoad()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Bindings = ShippedBindings.Table });
        var world = _host.World;
        world.Scenes.Register(_scene.Name, _scene.Build);
        world.Scenes.Load(_scene.Name);
        _host.Step();
        world.FindFirst<EnemySpawner>()!.SceneObject.Destroy();
        var road = world.FindFirst<RoadSpline>()!;
        var template = _scene.Templates["Enemy"];

        // Spread along the far part of the road, so none reaches its end within an iteration.
        for (int i = 0; i < Enemies; i++)
        {
            float distance = road.Length * (0.35f + (0.6f * i / Enemies));
            var position = road.PositionAtDistance(distance, out var sample);
            var enemy = template.Spawn(world, position, sample.Rotation).GetBehaviour<EnemyVM>()!;
            enemy.Init(new EnemyModel(road, AIBehavior.WalkToLine));
        }

        // Past the frames in which the physics' pair sets grow to the crowd's size.
        _host.Step(120);
    }

    /// <summary>60 frames; the frame time is this figure over 60.</summary>
    [Benchmark]
    public void OneSecondOfWalking() => _host.Step(60);
}
