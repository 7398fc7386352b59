using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Logging;

/// <summary>
/// Where the wrappers write: the running world's engine log, nowhere outside a world. A message is any value's
/// text form ("Null" for none).
/// </summary>
internal static class GameLog
{
    public static void Info(object? message, SceneObject? context = null) => World.Current?.Log.Info(Text(message), context);

    public static void Warning(object? message, SceneObject? context = null) => World.Current?.Log.Warning(Text(message), context);

    public static void Error(object? message, SceneObject? context = null) => World.Current?.Log.Error(Text(message), context);

    public static void Exception(Exception e) => World.Current?.Log.Exception(e);

    public static void Format(string format, object?[] args, SceneObject? context = null) => Info(string.Format(format, args), context);

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
