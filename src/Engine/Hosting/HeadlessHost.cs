using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a fixed frame time, scripted input, no wall clock. Every logic test and
/// tool drives the game through one of these. Creating a host resets the process-wide game state.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FrameTime = options.FrameTime;
        Log = new MemoryLogSink();
        World = World.StartFresh(new WorldOptions
        {
            InputSource = Input,
            LogSink = options.EchoLog ? new TeeLogSink(Log, new ConsoleLogSink()) : Log,
            Seed = options.Seed,
            ResourcesRoot = options.ResourcesRoot,
            Settings = options.Settings,
            RethrowErrors = options.RethrowErrors,
            IsDevelopmentBuild = options.IsDevelopmentBuild,
        });
        World.Input.Bindings = options.Bindings ?? InputBindings.Empty;
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Everything the world logged, in order.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>Unscaled seconds per frame.</summary>
    public float FrameTime { get; set; }

    public int FrameCount => World.Clock.FrameCount;

    public void Step() => World.Step(FrameTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Runs as many whole frames as fit in <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void Advance(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    public void LoadScene(string name) => World.Scenes.Load(name);
}
