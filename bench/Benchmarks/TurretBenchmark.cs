using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Testing;

namespace Vexo.Benchmarks;

/// <summary>
/// One second (60 frames) of a crowded battle from the shipped templates: 500 live walkers pacing in circles
/// (so they keep entering and leaving ranges) and 30 top-stage turrets choosing targets, turning, firing and
/// hitting them. Walkers are made too tough to die, so the crowd stays at 500 and every turret keeps firing.
/// </summary>
[MemoryDiagnoser]
public class TurretBenchmark
{
    private const int Turrets = 30;

    private HeadlessHost _host = null!;

    [Params(500)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var world = _host.World;
        var level = LevelLoader.LoadSceneFile(ShippedLevel.Path, ShippedLevel.Types);
        var enemy = level.Templates["Enemy"];
        var turret = level.Templates["TurretHeavy"];
        var random = new Random(11);
        float extent = 50f;

        for (int i = 0; i < Turrets; i++)
        {
            var at = new Vector3(-extent + (20f * (i % 6)) + 10f, 0f, -extent + (20f * (i / 6)) + 10f);
            turret.Spawn(world, at, Quaternion.Identity);
        }

        var maxHealth = typeof(Attackable).GetField("_maxHealth", BindingFlags.Instance | BindingFlags.NonPublic)!;
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector3(Spread(random, extent), 0f, Spread(random, extent));
            var root = enemy.Spawn(world, at, Quaternion.Identity);
            var attackable = root.GetBehaviour<Attackable>()!;
            ((ReactiveValue<float>)maxHealth.GetValue(attackable)!).Value = float.MaxValue;
            attackable.SetHealth(float.MaxValue, null);
            root.GetBehaviour<EnemyVM>()!.Init(new EnemyModel(null, AIBehavior.Idle));
            var pacer = root.AddBehaviour<Pacer>();
            pacer.Centre = at;
            pacer.Phase = (float)random.NextDouble() * MathF.Tau;
        }

        _host.Step(120);
    }

    [Benchmark]
    public void OneSecondOfBattle() => _host.Step(60);

    private static float Spread(Random random, float extent) => ((float)random.NextDouble() * 2f - 1f) * extent;

    /// <summary>Walks a circle of radius 3 at walker speed, facing the way it goes.</summary>
    private sealed class Pacer : Behaviour
    {
        public Vector3 Centre { get; set; }

        public float Phase { get; set; }

        protected internal override void OnFrame()
        {
            float angle = Phase + World.Clock.Time;
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3f;
            Transform.SetPositionAndRotation(Centre + offset, Rotations.LookRotation(new Vector3(-offset.Z, 0f, offset.X)));
        }
    }
}
