using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;

namespace Vexo.Testing;

/// <summary>The level file the game ships, and the level types it is read with: the engine's and the game's, as the desktop host registers them.</summary>
internal static class ShippedLevel
{
    public static string Path => Repository.Content("levels", "Ingame.scene.json");

    public static LevelTypes Types { get; } = LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(PlayerCharacterVM).Assembly);
}
