using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

/// <summary>The real level file, loaded into a headless host.</summary>
internal static class IngameLevel
{
    public static string Path => System.IO.Path.Combine(RepositoryRoot(), "content", "levels", "Ingame.scene.json");

    public static HeadlessHost Load()
    {
        var host = TestScene.Host();
        var types = LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(PlayerCharacterVM).Assembly);
        LevelLoader.RegisterAndLoad(host.World, Path, types);
        return host;
    }

    private static string RepositoryRoot()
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
