using Vexo.Engine.Core;

namespace Vexo.Game.Framework;

/// <summary>Lap readings of game time (the engine's scaled seconds since start).</summary>
public sealed class VexoTimer
{
    private readonly GameClock _clock;
    private readonly TimeProvider _realClock;

    /// <param name="realClock">Source of <see cref="ApplicationLaunchRealTime"/>; the game clock when not given.</param>
    public VexoTimer(GameClock clock, TimeProvider? realClock = null)
    {
        _clock = clock;
        _realClock = realClock ?? clock;
    }

    /// <summary>Game time in seconds at the last lap reading; 0 after construction.</summary>
    public float CurrentGameTime { get; set; }

    /// <summary>Wall-clock launch time, recorded only by the start operation.</summary>
    public DateTime ApplicationLaunchRealTime { get; private set; }

    /// <summary>Seconds of game time since the previous reading (since start for the first); restarts the lap.</summary>
    public float GetElapsedGameTime()
    {
        float now = _clock.Time;
        float result = now - CurrentGameTime;
        CurrentGameTime = _clock.Time;
        return result;
    }

#pragma warning disable IDE0051 // Part of the timer's contract; nothing starts a timer this way today.
    private void Start()
#pragma warning restore IDE0051
    {
        ApplicationLaunchRealTime = _realClock.GetUtcNow().UtcDateTime;
        CurrentGameTime = _clock.Time;
    }
}
