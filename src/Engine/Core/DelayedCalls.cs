namespace Vexo.Engine.Core;

/// <summary>
/// One-shot calls after a delay on the given clock (the world's <see cref="GameClock"/>, so tests step them),
/// for plain objects that answer later rather than inside the call that asked. A delay of 0 runs at the
/// clock's next advance. Disposing cancels what is still pending. Main thread only.
/// </summary>
public sealed class DelayedCalls(TimeProvider clock) : IDisposable
{
    private readonly HashSet<Call> _pending = [];
    private bool _disposed;

    public void After(float seconds, Action action)
    {
        if (_disposed)
        {
            return;
        }

        var call = new Call(this, action);
        _pending.Add(call);
        call.Timer = clock.CreateTimer(static s => ((Call)s!).Run(), call, TimeSpan.FromSeconds(Math.Max(0f, seconds)), Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var call in _pending)
        {
            call.Timer?.Dispose();
        }

        _pending.Clear();
    }

    private sealed class Call(DelayedCalls owner, Action action)
    {
        public ITimer? Timer { get; set; }

        public void Run()
        {
            if (!owner._pending.Remove(this))
            {
                return;
            }

            Timer?.Dispose();
            action();
        }
    }
}
