using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.CommandLine;

/// <summary>What one run of the game was asked for on the command line. Null means "not given".</summary>
internal sealed record DesktopOptions
{
    public string? LevelPath { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public int? Seed { get; init; }

    /// <summary>Seconds per frame when the frame time is fixed (deterministic runs); null uses the measured time.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Frames to run before exiting; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>The bot plays in place of the devices.</summary>
    public bool Autoplay { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Writes a replay of the run to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Plays this replay back instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With <see cref="ReplayPath"/>: plays it without a window, as fast as it goes.</summary>
    public bool Headless { get; init; }

    /// <summary>A file of input steps replayed in place of the devices (see <see cref="Input.InputScript"/>).</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>The simulated ad network's settings file; null uses content/ad-network.json.</summary>
    public string? AdNetworkPath { get; init; }

    /// <summary>Ads to show as soon as the network can serve them, in order.</summary>
    public IReadOnlyList<AdRequest> ShowAds { get; init; } = [];

    /// <summary>Hidden: replaces the level with many copies of one mesh and reports draw calls and frame time.</summary>
    public int? BenchInstancing { get; init; }

    /// <summary>Hidden: the same scene drawn with one draw call per object, for comparison.</summary>
    public bool BenchNoInstancing { get; init; }

    /// <summary>Hidden: writes what ran in the last frame, stage by stage, to this file (see FrameTrace).</summary>
    public string? TraceFramePath { get; init; }

    /// <summary>Hidden: the benchmark's cubes cast no blob shadows, to time the cubes alone.</summary>
    public bool BenchNoShadows { get; init; }
}
