namespace Vexo.Engine.Logging;

/// <summary>One entry as a sink receives it; <see cref="Context"/> is the object the entry is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception);
