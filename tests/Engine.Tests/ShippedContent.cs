/*
 * Finds the repository's content folder by walking up from the test binaries, and loads its input
 * bindings on first use. Lazy keeps one shared result, or the same exception if loading fails.
 */
using Vexo.Engine.Input;

namespace Vexo.Engine.Tests;

/// <summary>The game's shipped content folder, so tests read what ships.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<InputBindings> ShippedBindings = new(static () => InputBindings.Load(Path.Combine(Folder, "input.json")));

    public static string Folder => Path.Combine(RepositoryRoot(), "content");

    /// <summary>content/input.json, read once.</summary>
    public static InputBindings Bindings => ShippedBindings.Value;

    private static string RepositoryRoot()
    {
        // Parent is null at the drive root, which ends the search and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VexoDefense.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (VexoDefense.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
