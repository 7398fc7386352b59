/*
 * Builds coloured texts and hands them to GameLog. ColorText makes the markup for the
 * single-message methods, while the params Log writes its joined values uncoloured. The symbol on
 * each method removes calls, arguments included, from code compiled without it.
 */
using System.Diagnostics;

namespace Vexo.Game.Framework.Logging;

/// <summary>
/// The framework's coloured log: texts wrapped in the console's colour markup, "&lt;color=red&gt;...&lt;/color&gt;".
/// </summary>
public static class VexoDebug
{
    /// <summary>Colour names of the console markup.</summary>
    public enum Color
    {
        /// <summary>
        /// The member name, lower-cased, becomes the colour name in the markup, so renaming a
        /// member changes the output.
        /// </summary>
        Black = 0,
        Blue = 1,
        Brown = 2,
        Cyan = 3,
        Darkblue = 4,
        Green = 5,
        Grey = 6,
        Lightblue = 7,
        Lime = 8,
        Magenta = 9,
        Maroon = 10,
        Navy = 11,
        Olive = 12,
        Orange = 13,
        Purple = 14,
        Red = 15,
        Teal = 16,
        Yellow = 17,
    }

    /// <summary>
    /// Log("hp", 5) does not bind here but to the params overload, giving "hp, 5".
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Log(string msg, Color col = Color.Black) => GameLog.Info(ColorText(msg, col));

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogError(string msg) => GameLog.Error(ColorText(msg, Color.Red));

    [Conditional(BuildSwitches.DB_LOG)]
    public static void DBLog(string msg) => GameLog.Info(ColorText(msg, Color.Maroon));

    [Conditional(BuildSwitches.AD_LOG)]
    public static void AdLog(string msg) => GameLog.Info(ColorText("[AdService] " + msg, Color.Olive));

    /// <summary>The values' text forms joined by ", ".</summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Log(params object?[] args) => GameLog.Info(string.Join(", ", args));

    /// <summary>
    /// The message is a format argument, so braces in it stay literal.
    /// </summary>
    private static string ColorText(string msg, Color col) => string.Format("<color={0}>{1}</color>", col.ToString().ToLowerInvariant(), msg);
}
