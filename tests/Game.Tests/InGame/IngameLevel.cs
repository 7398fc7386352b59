/*
 * Gives tests the shipped level's path and behaviour types, and a host with that level loaded;
 * Load steps no frame, so callers run the first themselves.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame;

/// <summary>The real level file, loaded into a headless host.</summary>
internal static class IngameLevel
{
    public static string Path => ShippedLevel.Path;

    public static LevelTypes Types => ShippedLevel.Types;

    public static HeadlessHost Load()
    {
        var host = TestScene.Host();
        LevelLoader.RegisterAndLoad(host.World, Path, Types);
        return host;
    }
}
