using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Logging;

/// <summary>The engine log's operations for game code, kept only in builds that define <c>GAME_DEBUG_LOG</c>.</summary>
public static class DebugLog
{
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Log(object? message) => GameLog.Current?.Info(message?.ToString() ?? "Null");

    /// <summary>Writes the message; the context is not passed on.</summary>
    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void Log(object? message, SceneObject? context) => GameLog.Current?.Info(message?.ToString() ?? "Null");

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogError(object? message) => GameLog.Current?.Error(message?.ToString() ?? "Null");

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogError(object? message, SceneObject? context) => GameLog.Current?.Error(message?.ToString() ?? "Null", context);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogWarning(object? message) => GameLog.Current?.Warning(message?.ToString() ?? "Null");

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogWarning(object? message, SceneObject? context) => GameLog.Current?.Warning(message?.ToString() ?? "Null", context);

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

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogFormat(string format, params object?[] args) => GameLog.Current?.Info(string.Format(format, args));

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogFormat(SceneObject? context, string format, params object?[] args) => GameLog.Current?.Info(string.Format(format, args), context);

    [Conditional(BuildSwitches.GAME_DEBUG_LOG)]
    public static void LogException(Exception e) => GameLog.Current?.Exception(e);
}
