using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

/// <summary>The real level file, loaded into a headless host.</summary>
internal static class IngameLevel
{
    public static string Path => System.IO.Path.Combine(RepositoryRoot(), "content", "levels", "Ingame.scene.json");

    /// <summary>The engine's and the game's level types, as the desktop host registers them.</summary>
    public static LevelTypes Types { get; } = LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(PlayerCharacterVM).Assembly);

    public static HeadlessHost Load()
    {
        var host = TestScene.Host();
        LevelLoader.RegisterAndLoad(host.World, Path, Types);
        return host;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "VexoDefense.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with VexoDefense.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
