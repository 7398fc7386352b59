using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Game.Framework;

namespace Vexo.Desktop.Hosting;

/// <summary>The behaviour and asset types level files may name: the engine's and the game's.</summary>
internal static class GameTypes
{
    private static readonly Lazy<LevelTypes> Types = new(static () =>
        LevelTypes.FromAssemblies(typeof(World).Assembly, typeof(VexoGameManager).Assembly));

    public static LevelTypes Level => Types.Value;
}
