namespace Vexo.FrameHarness;

/// <summary>Finds the repository's files from wherever the harness runs (its build folder sits below the repository).</summary>
internal static class RepoPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string Level => Path.Combine(Root, "content", "levels", "Ingame.scene.json");

    /// <summary>In the build folder, where the shipped level's files were copied beside it.</summary>
    public static string StressScene => Path.Combine(AppContext.BaseDirectory, "levels", "Stress.scene.json");

    public static string Report => Path.Combine(Root, "docs", "performance.md");

    // The build folder first; then the working folder, for a harness built elsewhere to compare two versions.
    private static string FindRoot() =>
        FindAbove(AppContext.BaseDirectory) ?? FindAbove(Environment.CurrentDirectory)
        ?? throw new DirectoryNotFoundException($"The repository (VexoDefense.slnx) was not found above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}");

    private static string? FindAbove(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VexoDefense.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
