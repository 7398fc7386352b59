namespace Vexo.Engine.Replays;

/// <summary>What the host did between two frames, in the order it is replayed before the frame.</summary>
[Flags]
public enum ReplayHostEvents
{
    None = 0,

    /// <summary>The game was told the application paused (the window lost focus).</summary>
    Pause = 1,

    /// <summary>The game was told the application resumed.</summary>
    Resume = 2,

    /// <summary>The active scene was loaded again.</summary>
    Restart = 4,
}

/// <summary>
/// One recorded frame: its frame time in unscaled seconds, what changed in the sampled input, and what the host
/// changed before it ran (screen size, binding table, pause, restart). <see cref="Check"/> is the state hash the
/// recording took after the frame, where it took one.
/// </summary>
public sealed class ReplayFrame
{
    public required float FrameTime { get; init; }

    /// <summary>The line of the file the frame was read from (0 for frames made in code).</summary>
    public int Line { get; init; }

    public ReplayHostEvents Events { get; init; }

    public (int Width, int Height)? Screen { get; init; }

    public Input.InputBindings? Bindings { get; init; }

    public IReadOnlyList<ReplayInputChange> Input { get; init; } = [];

    public ReplayCheck? Check { get; internal set; }
}

/// <summary>The state hash after the frame at which the recording's elapsed time passed a whole second.</summary>
public readonly record struct ReplayCheck(int Second, ulong Hash);
