using BenchmarkDotNet.Attributes;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Testing;

namespace Vexo.Benchmarks;

/// <summary>
/// One second (60 frames) of the real level with the player walking and firing, and with the player walking
/// and aiming only (the path that must not allocate).
/// </summary>
[MemoryDiagnoser]
public class IngameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Firing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(_host.World, ShippedLevel.Path, ShippedLevel.Types);
        _host.Input.Press(Key.Q);
        _host.Input.SetAxis(GamepadAxis.LeftX, 0.6f);
        _host.Input.SetAxis(GamepadAxis.RightX, 0.8f);
        if (Firing)
        {
            _host.Input.Press(Key.Space);
        }

        _host.Step(120);
    }

    [Benchmark]
    public void OneSecondOfPlay() => _host.Step(60);
}
