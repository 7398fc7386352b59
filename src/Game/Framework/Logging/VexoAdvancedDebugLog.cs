/*
 * Sends messages to GameLog at three severities, with the symbol on each method deciding at the
 * call site whether the call is compiled in. The symbols are separate, so turning on errors does
 * not turn on warnings or plain messages. A dropped call does not evaluate its arguments either.
 */
using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Logging;

/// <summary>The framework's log by severity and by subject, each group under its own switch.</summary>
public static class VexoAdvancedDebugLog
{
#pragma warning disable IDE1006 // The framework's own parameter name.
    [Conditional(BuildSwitches.Vexo_DEBUG_LOG)]
    public static void Log(string Message) => GameLog.Info(Message);

    /// <summary>
    /// A string argument binds to the string overload; this one takes other values and leaves their
    /// text form to GameLog.
    /// </summary>
    [Conditional(BuildSwitches.Vexo_DEBUG_LOG)]
    public static void Log(object? Message) => GameLog.Info(Message);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG)]
    public static void Log(string Message, SceneObject? context) => GameLog.Info(Message, context);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_WARNING)]
    public static void LogWarning(string Message) => GameLog.Warning(Message);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_WARNING)]
    public static void LogWarning(object? Message) => GameLog.Warning(Message);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_WARNING)]
    public static void LogWarning(string Message, SceneObject? context) => GameLog.Warning(Message, context);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_ERROR)]
    public static void LogError(string Message) => GameLog.Error(Message);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_ERROR)]
    public static void LogError(object? Message) => GameLog.Error(Message);

    [Conditional(BuildSwitches.Vexo_DEBUG_LOG_ERROR)]
    public static void LogError(string Message, SceneObject? context) => GameLog.Error(Message, context);

    /// <summary>
    /// Written at info severity with no prefix, so in the log only the wording tells it from a Log
    /// message.
    /// </summary>
    [Conditional(BuildSwitches.DEBUG_DB_LOG)]
    public static void DBLog(string Message) => GameLog.Info(Message);

    [Conditional(BuildSwitches.DEBUG_Ad_LOG)]
    public static void AdLog(string Message) => GameLog.Info(Message);
#pragma warning restore IDE1006
}
