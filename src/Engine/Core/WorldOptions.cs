using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

namespace Vexo.Engine.Core;

public sealed class WorldOptions
{
    /// <summary>Where the input state is sampled from each frame; a scripted source when null.</summary>
    public IInputSource? InputSource { get; init; }

    public ILogSink? LogSink { get; init; }

    public int Seed { get; init; }

    /// <summary>Stored settings; in memory only when null.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>The folder built-in resources are read from (content/Resources); none when null.</summary>
    public string? ResourcesRoot { get; init; }

    public bool RethrowErrors { get; init; }

    /// <summary>A development build: the mouse stands in for the primary touch (see <see cref="World.IsDevelopmentBuild"/>).</summary>
    public bool IsDevelopmentBuild { get; init; }
}
