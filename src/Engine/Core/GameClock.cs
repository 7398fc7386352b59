namespace Vexo.Engine.Core;

/// <summary>
/// Game time: scaled seconds since start, advanced by the frame loop. As a <see cref="TimeProvider"/> it
/// drives R3's timers and throttles; its timers fire on the main thread inside <see cref="Advance"/>, in
/// due-time order (creation order among equals), each with the clock set to its due time.
/// </summary>
public sealed class GameClock : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // A heap with lazy deletion: an entry is current only while its sequence matches the timer's.
    private readonly PriorityQueue<GameTimer, (long Due, long Sequence)> _queue = new();

    // Timers of finished or cancelled calls, reused by the next call: a call never hands its timer out.
    private readonly Stack<GameTimer> _spareCallTimers = new();
    private int _scheduledCount;
    private double _elapsedSeconds;
    private double _unscaledSeconds;
    private long _nowTicks;
    private long _timerSequence;

    /// <summary>Multiplies frame time into game time; 0 stops game time (timers wait with it).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Length of the current frame in seconds as the host gave it, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)(_nowTicks / (double)TimeSpan.TicksPerSecond);

    /// <summary>Scaled seconds since start, as a double; within a timer callback, the time the timer fell due.</summary>
    public double ElapsedSeconds => _nowTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Unscaled seconds since start; runs on while the time scale is 0.</summary>
    public float UnscaledTime => (float)_unscaledSeconds;

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    public int PendingTimerCount => _scheduledCount;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(_nowTicks);

    public override long GetTimestamp() => _nowTicks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> once, <paramref name="seconds"/> of game time
    /// from now, in the same order as the clock's other timers. Allocates
    /// nothing once warm, unlike a reactive timer: for things spawned by the hundred (a shot's flight).
    /// </summary>
    public ScheduledCall After(double seconds, object? state, TimerCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = _spareCallTimers.Count > 0 ? _spareCallTimers.Pop() : new GameTimer(this, null, null) { IsCall = true };
        timer.Arm(callback, state);
        timer.Change(TimeSpan.FromSeconds(Math.Max(0, seconds)), Timeout.InfiniteTimeSpan);
        return new ScheduledCall(timer, timer.Generation);
    }

    /// <summary>
    /// Starts a frame of <paramref name="frameSeconds"/> unscaled seconds and fires the timers that fall due.
    /// Time is accumulated in seconds and rounded to ticks once, so equal frames never drift.
    /// </summary>
    internal void Advance(float frameSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = frameSeconds;
        DeltaTime = frameSeconds * TimeScale;
        _unscaledSeconds += frameSeconds;
        _elapsedSeconds += DeltaTime;
        long target = (long)Math.Round(_elapsedSeconds * TimeSpan.TicksPerSecond);

        while (true)
        {
            var next = NextDue(target);
            if (next is null)
            {
                break;
            }

            _nowTicks = Math.Max(_nowTicks, next.DueTicks);
            next.Fire();
        }

        _nowTicks = target;
    }

    private GameTimer? NextDue(long target)
    {
        while (_queue.TryPeek(out var timer, out var key))
        {
            if (!timer.IsScheduled || key.Sequence != timer.Sequence)
            {
                _queue.Dequeue();
                continue;
            }

            if (key.Due > target)
            {
                return null;
            }

            _queue.Dequeue();
            return timer;
        }

        return null;
    }

    private void Schedule(GameTimer timer)
    {
        if (!timer.IsScheduled)
        {
            _scheduledCount++;
        }

        timer.IsScheduled = true;
        timer.Sequence = ++_timerSequence;
        _queue.Enqueue(timer, (timer.DueTicks, timer.Sequence));
    }

    private void Recycle(GameTimer timer)
    {
        Unschedule(timer);
        timer.Disarm();
        _spareCallTimers.Push(timer);
    }

    private void Unschedule(GameTimer timer)
    {
        if (timer.IsScheduled)
        {
            _scheduledCount--;
            timer.IsScheduled = false;
        }
    }

    /// <summary>A pending call of <see cref="After"/>; default is no call. Cancelling a call that has run or was cancelled does nothing.</summary>
    public readonly struct ScheduledCall
    {
        private readonly GameTimer? _timer;
        private readonly int _generation;

        internal ScheduledCall(GameTimer timer, int generation)
        {
            _timer = timer;
            _generation = generation;
        }

        public bool IsPending => _timer is not null && _timer.Generation == _generation && _timer.IsScheduled;

        public void Cancel()
        {
            if (IsPending)
            {
                _timer!.Clock.Recycle(_timer);
            }
        }
    }

    internal sealed class GameTimer(GameClock clock, TimerCallback? callback, object? state) : ITimer
    {
        private TimerCallback? _callback = callback;
        private object? _state = state;
        private long _periodTicks;
        private bool _disposed;

        public GameClock Clock => clock;

        /// <summary>True for the clock's own reusable timers behind <see cref="After"/>.</summary>
        public bool IsCall { get; init; }

        /// <summary>Moves on each time a call's timer is reused, so old handles to it go stale.</summary>
        public int Generation { get; private set; }

        public void Arm(TimerCallback callback, object? state)
        {
            _callback = callback;
            _state = state;
        }

        public void Disarm()
        {
            _callback = null;
            _state = null;
            Generation++;
        }

        public long DueTicks { get; private set; }

        public long Sequence { get; set; }

        public bool IsScheduled { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
            {
                return false;
            }

            _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                clock.Unschedule(this);
                return true;
            }

            DueTicks = clock._nowTicks + Math.Max(0, dueTime.Ticks);
            clock.Schedule(this);
            return true;
        }

        public void Fire()
        {
            // Dequeued already: a periodic timer goes back in, a one-shot one is done.
            var callback = _callback!;
            var state = _state;
            if (IsCall)
            {
                // Back to the clock first, so the callback may schedule the next call on this very timer.
                clock.Recycle(this);
            }
            else
            {
                clock.Unschedule(this);
                if (_periodTicks > 0)
                {
                    DueTicks += _periodTicks;
                    clock.Schedule(this);
                }
            }

            callback(state);
        }

        public void Dispose()
        {
            _disposed = true;
            clock.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
