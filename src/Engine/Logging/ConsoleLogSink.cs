/*
 * Turns each log entry into console text, with the context in parentheses and a prefix chosen by
 * level, and picks the output stream by that level too.
 */
namespace Vexo.Engine.Logging;

/// <summary>Writes warnings and errors to standard error and the rest to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var context = entry.Context is null ? string.Empty : $" ({entry.Context})";
        // LogLevel.Exception lands in the default arm, which adds the exception's full text below
        // its message.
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
