/*
 * Forwards messages to whichever log GameLog.Current holds at the moment of the call, at info,
 * warning, error or exception level. Each method is conditional on DEBUG_GAME in the calling
 * project, so an argument must not do work the game relies on: without the switch it is never
 * evaluated. With no current log the call does nothing, and the message is not even turned into
 * text.
 */
using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Logging;

/// <summary>The engine log's operations for game code, kept only in builds that define <c>DEBUG_GAME</c>.</summary>
public static class Debug
{
    /// <summary>
    /// A null message, or one whose ToString gives null, is written as "Null", so the log gets a
    /// string in every case.
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Log(object? message) => GameLog.Current?.Info(message?.ToString() ?? "Null");

    /// <summary>Writes the message; the context is not passed on.</summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Log(object? message, SceneObject? context) => GameLog.Current?.Info(message?.ToString() ?? "Null");

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogError(object? message) => GameLog.Current?.Error(message?.ToString() ?? "Null");

    /// <summary>
    /// Unlike the Log overload with a context, this one hands the context on to the log.
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogError(object? message, SceneObject? context) => GameLog.Current?.Error(message?.ToString() ?? "Null", context);

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogWarning(object? message) => GameLog.Current?.Warning(message?.ToString() ?? "Null");

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogWarning(object? message, SceneObject? context) => GameLog.Current?.Warning(message?.ToString() ?? "Null", context);

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Assert(bool condition, SceneObject? context)
    {
    }

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Assert(bool condition, string? context)
    {
    }

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void Assert(bool condition, object? context)
    {
    }

    /// <summary>
    /// The text is built only when there is a current log, so a format that asks for more arguments
    /// than it gets throws FormatException only then. For example, "{0}/{1}" with 3 and 5 writes
    /// "3/5".
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogFormat(string format, params object?[] args) => GameLog.Current?.Info(string.Format(format, args));

    /// <summary>
    /// The context comes first here, because params must stay last.
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogFormat(SceneObject? context, string format, params object?[] args) => GameLog.Current?.Info(string.Format(format, args), context);

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogWarningFormat(string format, params object?[] args) => GameLog.Current?.Warning(string.Format(format, args));

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogErrorFormat(string format, params object?[] args) => GameLog.Current?.Error(string.Format(format, args));

    [Conditional(BuildSwitches.DEBUG_GAME)]
    public static void LogException(Exception e) => GameLog.Current?.Exception(e);
}
