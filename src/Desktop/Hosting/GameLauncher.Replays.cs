/*
 * Holds the launcher's replay steps: loading a file, finding its level and window size, opening a
 * recorder, playing back without a window and reporting the result. RecordedLevelName and
 * ReplayLevelPath are a pair, one writing the level's name and the other resolving it.
 * ReportReplay turns the player's state into a message and an exit code.
 */
using System.Globalization;
using Vexo.Desktop.CommandLine;
using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Engine.Replays;

namespace Vexo.Desktop.Hosting;

/// <summary>Recording a run to a replay file, and playing one back in the window or without one.</summary>
internal static partial class GameLauncher
{
    private static bool TryReadReplay(string path, TextWriter error, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ReplayPlayer? player)
    {
        // Only a format error becomes a message and false; exceptions of other types pass to the
        // caller.
        try
        {
            player = new ReplayPlayer(Replay.Load(path));
            return true;
        }
        catch (ReplayFormatException ex)
        {
            error.WriteLine("error: " + ex.Message);
            player = null;
            return false;
        }
    }

    /// <summary>The window opens at the size the recording started with, which is the size its frames ran at.</summary>
    private static DesktopOptions WithReplayScreen(DesktopOptions options, Replay replay) =>
        replay.Frames.Count > 0 && replay.Frames[0].Screen is { } screen
            ? options with { Width = screen.Width, Height = screen.Height }
            : options;

    /// <summary>A level inside the content folder is recorded by its place there, so a replay plays on another machine.</summary>
    private static string RecordedLevelName(string levelPath)
    {
        // A path outside the content folder comes back starting with "..", or still rooted when it
        // is on another drive, and is then kept as given. Inside, "levels\Ingame.scene.json" is
        // stored with forward slashes, so it resolves on other systems too.
        string relative = Path.GetRelativePath(ContentPaths.Root, levelPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? levelPath : relative.Replace('\\', '/');
    }

    /// <summary>
    /// Reverses RecordedLevelName: a relative name is looked up under this machine's content
    /// folder, a rooted one is used as it stands.
    /// </summary>
    private static string ReplayLevelPath(Replay replay) =>
        Path.IsPathRooted(replay.Level) ? replay.Level : Path.Combine(ContentPaths.Root, replay.Level);

    private static ReplayRecorder StartRecording(World world, string path, string levelPath)
    {
        StreamWriter writer;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Opened before the recorder exists, so a bad path fails at once as a HostException.
            // An existing file is overwritten. Without auto-flush, the last text reaches the disk
            // only when the writer is flushed or closed.
            writer = new StreamWriter(path, append: false) { AutoFlush = false };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"{path}: the replay file could not be written: {ex.Message}");
        }

        return new ReplayRecorder(world, writer, RecordedLevelName(levelPath), ownsWriter: true);
    }

    private static int PlayHeadless(World world, ReplayPlayer player, SceneDescription level, DesktopOptions options, TextWriter output, TextWriter error)
    {
        // Disposed on each way out of the method, after the report has been written.
        using var ads = StartLevel(world, level, options, error);
        try
        {
            player.RunToEnd();
        }
        catch (FrameErrorException ex)
        {
            // The inner exception is the one printed, with its stack trace. No replay report
            // follows, because playback stopped early.
            error.WriteLine("error: " + ex.InnerException);
            return DesktopCommandLine.Failed;
        }

        ReportFrameErrors(world, error);
        return ReportReplay(player, output, error, DesktopCommandLine.Ok);
    }

    /// <summary>One line on how the replay went; a desync is exit code 3 unless the run already failed.</summary>
    private static int ReportReplay(ReplayPlayer player, TextWriter output, TextWriter error, int code)
    {
        // The incoming code wins over a desync: with Ok a desync returns 3, but a run that had
        // already failed with 1 still returns 1, though the desync line is printed either way.
        var replay = player.Replay;
        string ended = replay.IsComplete ? string.Empty : " (the recording stops there: it has no end line)";
        if (player.Desync is { } desync)
        {
            error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"replay: desync at second {desync.Second}: the recording's state hash was {desync.Hash:x16}, this run's {player.DesyncHash:x16} ({player.ChecksPassed} earlier seconds matched)"));
            return code == DesktopCommandLine.Ok ? DesktopCommandLine.Desync : code;
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"replay: {player.FrameIndex} of {replay.Frames.Count} frames played, {player.ChecksPassed} seconds checked, no desync{ended}"));
        return code;
    }
}
