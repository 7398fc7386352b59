using Vexo.Desktop.Hosting;
using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;
using Vexo.Engine.Replays;

namespace Vexo.Desktop.Tests;

/// <summary>A replay played in this process on the level it names, from the content beside the tests, without the window's services.</summary>
internal static class ShippedLevelReplay
{
    public static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    public static (ReplayPlayer Player, World World) Start(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        var world = player.StartWorld(new MemoryLogSink(), Content("Resources"), rethrowErrors: true);
        var level = LevelLoader.LoadSceneFile(Content(replay.Level), GameTypes.Level);
        world.Scenes.Register(level.Name, level.Build);
        world.Scenes.Load(level.Name);
        return (player, world);
    }
}
