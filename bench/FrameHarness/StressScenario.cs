using System.Diagnostics;
using System.Globalization;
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
/// <remarks>
/// Every count's scene is built and warmed first; then the counts are measured in turns, a round of each after
/// the other, round after round. The machine is shared: what other people run (and leave in the caches) drifts
/// over seconds, and one count measured after another would carry that drift into every ratio. In turns, the
/// drift falls on all counts alike, and each ratio (a count's time over the half count's, a count's time over its
/// bare loop's) is taken within one round; the report gives the median over the rounds, and their range.
/// </remarks>
internal static class StressScenario
{
    public const int BudgetCount = 2000;
    public const double P99BudgetMs = 8.0;
    public const double ScalingBudget = 2.2;
    public const double PerEnemyBudget = 20.0;

    // Frames run, unmeasured, after switching to a count's scene: the caches hold the last scene's objects.
    private const int RewarmFrames = 20;

    private const int ChurnRepeats = 5;

    /// <param name="scenario">"stress" for the game's own enemies and turrets, "probe" for enemies built from engine parts alone.</param>
    public static List<ScenarioResult> Run(HarnessSettings settings, string scenario)
    {
        string scene = scenario == "probe" ? RepoPaths.ProbeScene : RepoPaths.StressScene;
        var runs = new List<CountRun>();
        foreach (int count in settings.StressCounts)
        {
            runs.Add(CountRun.Build(settings, scene, count));
        }

        // Set-up is over: the scenes built so far (over a hundred megabytes at the full counts) are moved to the old
        // generation now, rather than by the first collection inside a measured frame, a pause of 50 to 120 ms.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();

        for (int round = 0; round < settings.StressRounds; round++)
        {
            foreach (var run in runs)
            {
                run.MeasureRound(settings);
            }
        }

        foreach (var run in runs)
        {
            run.MeasureChurn();
            var director = run.Host.World.FindFirst<IStressDirector>()!;
            Console.Error.WriteLine($"{scenario} {run.Count}: p50 {run.Sample.P50:0.000} ms, p99 {run.Sample.P99:0.000} ms, {run.Sample.BytesPerFrame:0} B/frame, {director.Deaths} deaths, {run.Host.World.Objects.Count} objects");
        }

        var results = new List<ScenarioResult>();
        foreach (var run in runs)
        {
            var perEnemy = RoundRatios.Of(run.RoundP50, run.BareRoundP50);
            var row = new ScenarioResult(scenario, $"{run.Count} enemies, {settings.Turrets} turrets", run.Sample)
            {
                Notes = $"{perEnemy.Describe("x the bare loop")}; spawning all and the first frame {run.SetupMs:0} ms; a frame replacing {run.Count / 10} {run.ChurnMs:0.0} ms",
            };
            if (run.Count == BudgetCount && scenario == "stress")
            {
                row = row with { Budget = $"p99 ≤ {P99BudgetMs} ms; ≤ {PerEnemyBudget}x bare", Met = run.Sample.P99 <= P99BudgetMs && perEnemy.Median <= PerEnemyBudget };
            }

            if (HalfOf(runs, run) is { } half)
            {
                var scaling = RoundRatios.Of(run.RoundP50, half.RoundP50);
                bool checkedPair = scenario == "stress" && (run.Count == BudgetCount || run.Count == BudgetCount * 2);
                row = row with
                {
                    Notes = row.Notes + $"; {scaling.Describe($"x the time at {half.Count}")}",
                    Budget = checkedPair ? Join(row.Budget, $"≤ {ScalingBudget}x the time at {half.Count}") : row.Budget,
                    Met = checkedPair ? (row.Met ?? true) && scaling.Median <= ScalingBudget : row.Met,
                };
            }

            results.Add(row);
        }

        foreach (var run in runs)
        {
            // The bare loop's own scaling, measured the same way: what "linear" comes out as on this machine.
            string notes = HalfOf(runs, run) is { } half
                ? RoundRatios.Of(run.BareRoundP50, half.BareRoundP50).Describe($"x the time at {half.Count}")
                : "";
            results.Add(new ScenarioResult("baseline", $"{run.Count} walkers, struct array (beside {scenario})", run.Bare) { Notes = notes });
        }

        return results;
    }

    /// <summary>The run at half of <paramref name="run"/>'s count, which its scaling is taken against, if there is one.</summary>
    private static CountRun? HalfOf(List<CountRun> runs, CountRun run) => runs.Find(r => r.Count == run.Count / 2);

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "; " + b;

    /// <summary>One count's scene and bare loop, built once and measured a round at a time.</summary>
    private sealed class CountRun
    {
        private readonly BaselineLoop _loop;

        private CountRun(int count, HeadlessHost host, BaselineLoop loop, double setupMs)
        {
            Count = count;
            Host = host;
            _loop = loop;
            SetupMs = setupMs;
        }

        public int Count { get; }

        public HeadlessHost Host { get; }

        public double SetupMs { get; }

        /// <summary>A frame in which a tenth of the enemies die and are replaced, averaged over a few.</summary>
        public double ChurnMs { get; private set; }

        public FrameSample Sample { get; } = new();

        public FrameSample Bare { get; } = new();

        public List<double> RoundP50 { get; } = [];

        public List<double> BareRoundP50 { get; } = [];

        public static CountRun Build(HarnessSettings settings, string scene, int count)
        {
            var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
            LevelLoader.RegisterAndLoad(host.World, scene, HarnessTypes.Level);
            long start = Stopwatch.GetTimestamp();
            host.World.FindFirst<IStressDirector>()!.Populate(count, settings.Turrets);
            host.Step();
            double setupMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Step(settings.WarmUpFrames);

            var loop = new BaselineLoop(host.World.FindFirst<RoadSpline>()!, count, seed: 1);
            for (int i = 0; i < settings.WarmUpFrames; i++)
            {
                loop.Step(HarnessSettings.FrameTime);
            }

            return new CountRun(count, host, loop, setupMs);
        }

        public void MeasureRound(HarnessSettings settings)
        {
            Host.Step(RewarmFrames);
            var round = new FrameSample();
            round.Measure(Host.World, settings.FramesPerRound, HarnessSettings.FrameTime);
            Sample.Add(round);
            RoundP50.Add(round.P50);

            for (int i = 0; i < RewarmFrames; i++)
            {
                _loop.Step(HarnessSettings.FrameTime);
            }

            var bare = new FrameSample();
            bare.Measure(settings.FramesPerRound, HarnessSettings.FrameTime, () => _loop.Step(HarnessSettings.FrameTime));
            Bare.Add(bare);
            BareRoundP50.Add(bare.P50);
        }

        public void MeasureChurn()
        {
            var director = Host.World.FindFirst<IStressDirector>()!;
            double total = 0;
            for (int i = 0; i < ChurnRepeats; i++)
            {
                long start = Stopwatch.GetTimestamp();
                director.Churn(Count / 10);
                Host.Step();
                total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Host.Step(10);
            }

            ChurnMs = total / ChurnRepeats;
        }
    }

    /// <summary>Ratios of two figures taken round by round: their median, and the lowest and highest.</summary>
    private readonly record struct RoundRatios(double Median, double Low, double High)
    {
        public static RoundRatios Of(List<double> over, List<double> under)
        {
            var ratios = new double[over.Count];
            for (int i = 0; i < ratios.Length; i++)
            {
                ratios[i] = over[i] / Math.Max(under[i], 1e-6);
            }

            Array.Sort(ratios);
            int mid = ratios.Length / 2;
            double median = ratios.Length % 2 == 1 ? ratios[mid] : (ratios[mid - 1] + ratios[mid]) / 2;
            return new RoundRatios(median, ratios[0], ratios[^1]);
        }

        /// <summary>"2.05x the time at 1000 (rounds 1.91 to 2.20)".</summary>
        public string Describe(string what) => Figure(Median) + what + " (rounds " + Figure(Low) + " to " + Figure(High) + ")";

        private static string Figure(double value) => value.ToString(value >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
    }
}
