/*
 * Keeps the scene name in a read-only static field, read at run time rather than compiled into
 * callers as a constant.
 */
namespace Vexo.Game.Framework.Constants;

public static class GlobalSceneName
{
    /// <summary>The in-game scene.</summary>
    public static readonly string INGAME = "Ingame";
}
