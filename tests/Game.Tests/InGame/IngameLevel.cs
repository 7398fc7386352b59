using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame;

/// <summary>The real level file, loaded into a headless host.</summary>
internal static class IngameLevel
{
    public static string Path => Repository.Content("levels", "Ingame.scene.json");

    /// <summary>The engine's and the game's level types, as the desktop host registers them.</summary>
    public static LevelTypes Types { get; } = LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(PlayerCharacterVM).Assembly);

    public static HeadlessHost Load()
    {
        var host = TestScene.Host();
        LevelLoader.RegisterAndLoad(host.World, Path, Types);
        return host;
    }
}
