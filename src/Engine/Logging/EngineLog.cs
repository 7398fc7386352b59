namespace Vexo.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One entry as a sink receives it; <see cref="Context"/> is the object the entry is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes warnings and errors to standard error and the rest to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var context = entry.Context is null ? string.Empty : $" ({entry.Context})";
        var text = entry.Level switch
        {
            LogLevel.Info => entry.Message + context,
            LogLevel.Warning => "warning: " + entry.Message + context,
            LogLevel.Error => "error: " + entry.Message + context,
            _ => "error: " + entry.Message + context + Environment.NewLine + entry.Exception,
        };
        (entry.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(text);
    }
}

/// <summary>Keeps entries in memory, for tests and tools.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}

/// <summary>The engine's log. <see cref="Enabled"/> switches every entry off at run time.</summary>
public sealed class EngineLog(ILogSink? sink = null)
{
    public ILogSink Sink { get; set; } = sink ?? new ConsoleLogSink();

    public bool Enabled { get; set; } = true;

    public void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context, null));

    public void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context, null));

    public void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context, null));

    public void Exception(Exception exception, object? context = null) =>
        Write(new LogEntry(LogLevel.Exception, exception.Message, context, exception));

    private void Write(in LogEntry entry)
    {
        if (Enabled)
        {
            Sink.Write(entry);
        }
    }
}
