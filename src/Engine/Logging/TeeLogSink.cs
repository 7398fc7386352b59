/*
 * Forwards each entry to two sinks, the first before the second.
 */
namespace Vexo.Engine.Logging;

internal sealed class TeeLogSink(ILogSink first, ILogSink second) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        first.Write(entry);
        second.Write(entry);
    }
}
