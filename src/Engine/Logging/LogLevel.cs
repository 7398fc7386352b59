/*
 * Severity of a log entry; ConsoleLogSink picks prefix and stream by it.
 */
namespace Vexo.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
