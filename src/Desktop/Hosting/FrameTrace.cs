using Vexo.Engine.Core;

namespace Vexo.Desktop.Hosting;

/// <summary>
/// Hidden developer option: records what ran in the last frame, stage by stage (each system that ran in a stage
/// by name), then the host's drawing, and writes it as lines of text when the run ends. Tests compare it with
/// the headless host's frame.
/// </summary>
internal sealed class FrameTrace
{
    public const string RenderLine = "Render";

    private readonly List<(FrameStage Stage, WorldSystem? System)> _entries = [];
    private bool _rendered;

    public FrameTrace(World world) => world.StageTrace = Record;

    /// <summary>Forgets the previous frame, so the file holds the last one.</summary>
    public void BeginFrame()
    {
        _entries.Clear();
        _rendered = false;
    }

    public void Rendered() => _rendered = true;

    /// <summary>Writes the last frame; a file that cannot be written is reported, and false returned.</summary>
    public bool TryWrite(string path, Vexo.Engine.Logging.EngineLog log)
    {
        try
        {
            Write(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The frame trace could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    private void Write(string path)
    {
        var lines = new List<string>(_entries.Count + 1);
        foreach (var (stage, system) in _entries)
        {
            lines.Add(Line(stage, system));
        }

        if (_rendered)
        {
            lines.Add(RenderLine);
        }

        File.WriteAllLines(path, lines);
    }

    /// <summary>"Physics" for the world's own part of a stage, "Physics PhysicsSystem" for a system in it.</summary>
    public static string Line(FrameStage stage, WorldSystem? system) => system is null ? stage.ToString() : stage + " " + system.GetType().Name;

    private void Record(FrameStage stage, WorldSystem? system) => _entries.Add((stage, system));
}
