/*
 * Wraps the arguments of each level method in a LogEntry and sends it through one private Write,
 * which drops it or hands it to the current sink.
 */
namespace Vexo.Engine.Logging;

/// <summary>The engine's log. <see cref="Enabled"/> switches every entry off at run time.</summary>
public sealed class EngineLog(ILogSink? sink = null)
{
    public ILogSink Sink { get; set; } = sink ?? new ConsoleLogSink();

    public bool Enabled { get; set; } = true;

    public void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context, null));

    public void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context, null));

    public void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context, null));

    /// <summary>
    /// The exception travels with its message, so a sink can print the stack trace as well.
    /// </summary>
    public void Exception(Exception exception, object? context = null) =>
        Write(new LogEntry(LogLevel.Exception, exception.Message, context, exception));

    private void Write(in LogEntry entry)
    {
        // Tested after the entry is built, so callers still pay for composing messages while
        // logging is off.
        if (Enabled)
        {
            Sink.Write(entry);
        }
    }
}
