/*
 * Receives log entries one per call, by read-only reference; keeping one copies it.
 */
namespace Vexo.Engine.Logging;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
