namespace Vexo.Desktop.Hosting;

/// <summary>Timings and draw counts of recent frames, for the F3 overlay and the instancing benchmark.</summary>
internal sealed class FrameStats
{
    private const int Window = 120;
    private readonly double[] _frameMs = new double[Window];
    private readonly double[] _intervals = new double[Window];
    private int _next;
    private int _filled;

    /// <summary>Draw calls issued for the 3D scene in the frame being drawn (reset when it begins).</summary>
    public int DrawCalls { get; set; }

    public int DrawnObjects { get; set; }

    public int LastDrawCalls { get; private set; }

    public int LastDrawnObjects { get; private set; }

    public double LastUpdateMs { get; private set; }

    public double LastRenderMs { get; private set; }

    /// <summary>
    /// Mean wall-clock time from one frame to the next over the last frames, in milliseconds. The frames per
    /// second come from the same figure, so the two always agree.
    /// </summary>
    public double AverageFrameMs => Mean(_intervals) * 1000d;

    public double FramesPerSecond => AverageFrameMs > 0d ? 1000d / AverageFrameMs : 0d;

    /// <summary>Mean of update + render time over the last frames, in milliseconds.</summary>
    public double AverageWorkMs => Mean(_frameMs);

    public void BeginFrame()
    {
        DrawCalls = 0;
        DrawnObjects = 0;
    }

    /// <param name="frameSeconds">Measured wall-clock time since the previous frame.</param>
    public void EndFrame(double updateMs, double renderMs, double frameSeconds)
    {
        LastUpdateMs = updateMs;
        LastRenderMs = renderMs;
        _intervals[_next] = frameSeconds;
        LastDrawCalls = DrawCalls;
        LastDrawnObjects = DrawnObjects;
        _frameMs[_next] = updateMs + renderMs;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
    }

    private double Mean(double[] values)
    {
        double sum = 0;
        for (int i = 0; i < _filled; i++)
        {
            sum += values[i];
        }

        return _filled == 0 ? 0 : sum / _filled;
    }
}
