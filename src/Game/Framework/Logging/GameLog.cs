using Vexo.Engine.Core;
using Vexo.Engine.Logging;

namespace Vexo.Game.Framework.Logging;

/// <summary>The engine log the wrappers write to: the running world's, or nowhere outside a world.</summary>
internal static class GameLog
{
    public static EngineLog? Current => World.Current?.Log;
}
