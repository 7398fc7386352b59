/*
 * Gives the level tests their sample files, a shared type registry and throwaway folders. Each
 * instance owns one new folder under the system's temp path, fills it through Write or
 * CopyOfSamples, and deletes it on Dispose, so create it with using or dispose it from the test
 * class.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Levels;

namespace Vexo.Engine.Tests.Levels;

/// <summary>The sample files, the type registry the tests use, and scratch folders of level files.</summary>
internal sealed class LevelFiles : IDisposable
{
    /// <summary>
    /// Covers the test assembly's sample types and the engine's own, such as Camera and
    /// BoxCollider.
    /// </summary>
    public static readonly LevelTypes Types = LevelTypes.FromAssemblies(typeof(SampleHealth).Assembly, typeof(World).Assembly);

    public static string SamplesFolder => Path.Combine(AppContext.BaseDirectory, "Levels", "Samples");

    public static string SampleScene => Path.Combine(SamplesFolder, "Sample.scene.json");

    public static string ShotTemplate => Path.Combine(SamplesFolder, "templates", "SampleShot.template.json");

    public LevelFiles()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "vexo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Copies the sample files here so a test can change one of them.</summary>
    public static LevelFiles CopyOfSamples()
    {
        var files = new LevelFiles();
        foreach (string source in Directory.GetFiles(SamplesFolder, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the subfolders, since the scene's includes are relative paths.
            string target = Path.Combine(files.Folder, Path.GetRelativePath(SamplesFolder, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        return files;
    }

    public string Write(string relativePath, string text)
    {
        string path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // A file still in use, or a folder already gone, must not fail a test that passed.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
