using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// Reads level files (see content/levels/README.md for the format). Every load reads and checks the file and all
/// it includes before anything is built; bad data throws <see cref="LevelDataException"/> with every error found.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// The largest level file read, in bytes. The shipped files are tens of kilobytes; one far past this is not a
    /// level (a log or a disk image saved under the wrong name), and reading it would only take the memory away.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Reads and checks a scene file and its includes; builds nothing.</summary>
    /// <exception cref="LevelDataException">Any problem in the data, or a missing file.</exception>
    public static SceneDescription LoadSceneFile(string path, LevelTypes types) => LoadSession.LoadScene(path, types);

    /// <summary>Reads and checks a template file and its includes; spawn copies with <see cref="ObjectTemplate.Spawn"/>.</summary>
    /// <exception cref="LevelDataException">Any problem in the data, or a missing file.</exception>
    public static LevelTemplate LoadTemplateFile(string path, LevelTypes types) => LoadSession.LoadTemplate(path, types);

    /// <summary>Reads and checks an asset library (a file of only includes and assets); returns its assets by name.</summary>
    /// <exception cref="LevelDataException">Any problem in the data, or a missing file.</exception>
    public static IReadOnlyDictionary<string, Asset> LoadAssetFile(string path, LevelTypes types) => LoadSession.LoadLibrary(path, types);

    /// <summary>
    /// Reads the scene, registers its builder under the scene's name (a reload by name rebuilds it from the data read
    /// now) and loads it. Returns the scene name. Bad data throws before anything is registered or built.
    /// </summary>
    public static string RegisterAndLoad(World world, string path, LevelTypes types)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = LoadSceneFile(path, types);
        world.Scenes.Register(scene.Name, scene.Build);
        world.Scenes.Load(scene.Name);
        return scene.Name;
    }
}
