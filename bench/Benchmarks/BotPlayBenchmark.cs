using BenchmarkDotNet.Attributes;
using Vexo.Bot;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Testing;

namespace Vexo.Benchmarks;

/// <summary>
/// One second (60 frames) of the real level as the bot plays it, after a minute of play has bought turrets and
/// filled the road: the whole game's frame cost with everything running.
/// </summary>
[MemoryDiagnoser]
public class BotPlayBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Seed = 7, RethrowErrors = false, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(_host.World, ShippedLevel.Path, ShippedLevel.Types);
        GameBot.Attach(_host.World);
        _host.Advance(60.0);
    }

    [Benchmark]
    public void OneSecondOfBotPlay() => _host.Step(60);
}
