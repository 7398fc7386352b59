using System.Diagnostics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Splines;
using Vexo.FrameHarness.Stress;
using Vexo.Testing;

namespace Vexo.FrameHarness;

/// <summary>
/// Enemies walking the road with turrets firing at them, at each of the settings' counts, each next to the bare
/// struct-array loop doing the same walk for the same count, in the same process and run.
/// </summary>
internal static class StressScenario
{
    public const int BudgetCount = 2000;
    public const double P99BudgetMs = 8.0;
    public const double ScalingBudget = 2.2;
    public const double PerEnemyBudget = 20.0;

    /// <param name="scenario">"stress" for the game's own enemies and turrets, "probe" for enemies built from engine parts alone.</param>
    public static List<ScenarioResult> Run(HarnessSettings settings, string scenario)
    {
        string scene = scenario == "probe" ? RepoPaths.ProbeScene : RepoPaths.StressScene;
        var results = new List<ScenarioResult>();
        var stress = new Dictionary<int, FrameSample>();
        var bare = new Dictionary<int, FrameSample>();
        var setup = new Dictionary<int, double>();
        var churn = new Dictionary<int, double>();
        foreach (int count in settings.StressCounts)
        {
            var (sample, host, setupMs, churnMs) = RunScene(settings, scene, count);
            stress[count] = sample;
            setup[count] = setupMs;
            churn[count] = churnMs;
            bare[count] = RunBaseline(settings, host.World.FindFirst<RoadSpline>()!, count);
            var director = host.World.FindFirst<IStressDirector>()!;
            Console.Error.WriteLine($"{scenario} {count}: p50 {sample.P50:0.000} ms, p99 {sample.P99:0.000} ms, {sample.BytesPerFrame:0} B/frame, {director.Deaths} deaths, {host.World.Objects.Count} objects");
        }

        foreach (int count in settings.StressCounts)
        {
            var sample = stress[count];
            double perEnemy = sample.P50 / Math.Max(bare[count].P50, 1e-6);
            var row = new ScenarioResult(scenario, $"{count} enemies, {settings.Turrets} turrets", sample)
            {
                Notes = $"{perEnemy:0.0}x the bare loop; spawning all and the first frame {setup[count]:0} ms; a frame replacing {count / 10} {churn[count]:0.0} ms",
            };
            if (count == BudgetCount && scenario == "stress")
            {
                row = row with { Budget = $"p99 ≤ {P99BudgetMs} ms; ≤ {PerEnemyBudget}x bare", Met = sample.P99 <= P99BudgetMs && perEnemy <= PerEnemyBudget };
            }

            if (stress.TryGetValue(count / 2, out var half))
            {
                double scaling = sample.P50 / Math.Max(half.P50, 1e-6);
                bool checkedPair = scenario == "stress" && (count == BudgetCount || count == BudgetCount * 2);
                row = row with
                {
                    Notes = row.Notes + $"; {scaling:0.00}x the time at {count / 2}",
                    Budget = checkedPair ? Join(row.Budget, $"≤ {ScalingBudget}x the time at {count / 2}") : row.Budget,
                    Met = checkedPair ? (row.Met ?? true) && scaling <= ScalingBudget : row.Met,
                };
            }

            results.Add(row);
        }

        foreach (int count in settings.StressCounts)
        {
            results.Add(new ScenarioResult("baseline", $"{count} walkers, struct array (beside {scenario})", bare[count]));
        }

        return results;
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "; " + b;

    private const int ChurnRepeats = 5;

    private static (FrameSample Sample, HeadlessHost Host, double SetupMs, double ChurnMs) RunScene(HarnessSettings settings, string scene, int count)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, scene, HarnessTypes.Level);
        long start = Stopwatch.GetTimestamp();
        host.World.FindFirst<IStressDirector>()!.Populate(count, settings.Turrets);
        host.Step();
        double setupMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.Step(settings.WarmUpFrames);
        var sample = new FrameSample();
        for (int round = 0; round < settings.Rounds; round++)
        {
            sample.Measure(host.World, settings.FramesPerRound, HarnessSettings.FrameTime);
        }

        // Joining and leaving: a frame in which a tenth of the enemies die and are replaced, against a plain frame.
        var director = host.World.FindFirst<IStressDirector>()!;
        double churnMs = 0;
        for (int i = 0; i < ChurnRepeats; i++)
        {
            long churnStart = Stopwatch.GetTimestamp();
            director.Churn(count / 10);
            host.Step();
            churnMs += Stopwatch.GetElapsedTime(churnStart).TotalMilliseconds / ChurnRepeats;
            host.Step(10);
        }

        return (sample, host, setupMs, churnMs);
    }

    private static FrameSample RunBaseline(HarnessSettings settings, RoadSpline road, int count)
    {
        var loop = new BaselineLoop(road, count, seed: 1);
        Action step = () => loop.Step(HarnessSettings.FrameTime);
        for (int i = 0; i < settings.WarmUpFrames; i++)
        {
            step();
        }

        var sample = new FrameSample();
        for (int round = 0; round < settings.Rounds; round++)
        {
            sample.Measure(settings.FramesPerRound, HarnessSettings.FrameTime, step);
        }

        return sample;
    }
}
