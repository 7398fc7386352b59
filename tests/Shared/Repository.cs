namespace Vexo.Testing;

/// <summary>The repository the tests run from, found once by walking up from the test binaries to VexoDefense.slnx.</summary>
internal static class Repository
{
    private static readonly Lazy<string> RootFolder = new(FindRoot);

    public static string Root => RootFolder.Value;

    /// <summary>A path under the shipped content folder: <c>Content("levels", "Ingame.scene.json")</c>.</summary>
    public static string Content(params string[] parts) => Path.Combine([Root, "content", .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VexoDefense.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with VexoDefense.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
