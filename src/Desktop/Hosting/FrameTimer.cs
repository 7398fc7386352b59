using System.Diagnostics;

namespace Vexo.Desktop.Hosting;

/// <summary>
/// Frame time for the loop: the measured time since the last frame, clamped so that a stall (a window drag, a
/// debugger break, a slow load) does not fire a burst of physics steps and timers; or a fixed time per frame.
/// </summary>
internal sealed class FrameTimer(float? fixedFrameTime)
{
    /// <summary>Longest frame the game is told about, in seconds (six physics steps at 60 Hz).</summary>
    public const float MaxFrameTime = 0.1f;

    private long _last = Stopwatch.GetTimestamp();

    public bool IsFixed => fixedFrameTime.HasValue;

    /// <summary>Wall-clock seconds between the last two frames, unclamped, whatever the game is stepped by.</summary>
    public double LastMeasuredSeconds { get; private set; }

    public static float Clamp(double measuredSeconds) =>
        double.IsFinite(measuredSeconds) ? (float)Math.Clamp(measuredSeconds, 0d, MaxFrameTime) : MaxFrameTime;

    /// <summary>Starts measuring from now (after loading, so the load does not count as a frame).</summary>
    public void Restart() => _last = Stopwatch.GetTimestamp();

    /// <summary>Seconds to step the next frame by.</summary>
    public float Next()
    {
        long now = Stopwatch.GetTimestamp();
        double measured = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        LastMeasuredSeconds = measured;
        return fixedFrameTime ?? Clamp(measured);
    }
}
