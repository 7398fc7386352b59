/*
 * Forwards game code's log calls to GameLog, which passes them to the running world's log. The
 * Conditional attribute acts where a call is compiled: without the symbol the call is dropped
 * together with the evaluation of its arguments. An argument must therefore do no work the game
 * depends on. The attribute also requires these methods to return void.
 */
using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Logging;

/// <summary>The engine log's operations for game code, kept only in builds that define <c>GAME_DEBUG_LOG</c>.</summary>
public static class DebugLog
{
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Log(object? message) => GameLog.Info(message);

    /// <summary>Writes the message; the context is not passed on.</summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Log(object? message, SceneObject? context) => GameLog.Info(message);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogError(object? message) => GameLog.Error(message);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogError(object? message, SceneObject? context) => GameLog.Error(message, context);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogWarning(object? message) => GameLog.Warning(message);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogWarning(object? message, SceneObject? context) => GameLog.Warning(message, context);

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Assert(bool condition, SceneObject? context)
    {
    }

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Assert(bool condition, string? context)
    {
    }

    /// <summary>Writes nothing.</summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Assert(bool condition, object? context)
    {
    }

    /// <summary>
    /// GameLog.Format builds the text before it looks for a running world, so a format that names a
    /// missing argument throws FormatException even where nothing would be written.
    /// </summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogFormat(string format, params object?[] args) => GameLog.Format(format, args);

    /// <summary>
    /// The context leads because a params array must be the last parameter.
    /// </summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogFormat(SceneObject? context, string format, params object?[] args) => GameLog.Format(format, args, context);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogException(Exception e) => GameLog.Exception(e);
}
