using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Scene;

namespace Vexo.FrameHarness;

/// <summary>The behaviour and asset types the harness's level files may name: the engine's, the game's and the stress scene's own.</summary>
internal static class HarnessTypes
{
    public static LevelTypes Level { get; } =
        LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(PlayerCharacterVM).Assembly, typeof(HarnessTypes).Assembly);
}
