namespace Vexo.Engine.Hosting;

public sealed class HeadlessHostOptions
{
    public float FrameTime { get; init; } = HeadlessHost.DefaultFrameTime;

    public int Seed { get; init; }

    public string? ResourcesRoot { get; init; }

    public Storage.StoredSettings? Settings { get; init; }

    /// <summary>Tests want errors raised in hooks and subscribers to fail them; on by default.</summary>
    public bool RethrowErrors { get; init; } = true;

    public bool EchoLog { get; init; }

    /// <summary>The mouse stands in for the primary touch, as in a desktop development build.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The binding table named controls read through; none bound when null.</summary>
    public Input.InputBindings? Bindings { get; init; }
}
