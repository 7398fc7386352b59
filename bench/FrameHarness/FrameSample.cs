using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.FrameHarness;

/// <summary>Times of one measured run: per-frame wall times, bytes allocated and gen0 collections over it.</summary>
internal sealed class FrameSample
{
    private readonly List<double> _frameMs = [];
    private readonly List<double> _cpuMs = [];

    public int Frames => _frameMs.Count;

    public long AllocatedBytes { get; private set; }

    public int Gen0Collections { get; private set; }

    public double SimulatedSeconds { get; private set; }

    public double P50 => Percentile(_frameMs, 0.50);

    public double P99 => Percentile(_frameMs, 0.99);

    /// <summary>Median CPU time of the game's thread per frame: the figure to compare runs by on a busy machine.</summary>
    public double CpuP50 => Percentile(_cpuMs, 0.50);

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double Mean => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    public double BytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;

    public double Gen0PerMinute => SimulatedSeconds <= 0 ? 0 : Gen0Collections * 60.0 / SimulatedSeconds;

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="step"/>, timing each, and adds them to this sample.
    /// Bytes are counted inside each step only, so the harness's own bookkeeping between frames (its clocks, the
    /// runtime's first calls into them) is not charged to the game. <paramref name="beforeEach"/>, if given, runs
    /// before each frame outside the timing and the byte count: work that stands outside the simulation, such as a
    /// bot deciding what a person would press.
    /// </summary>
    public void Measure(int frames, float frameSeconds, Action step, Action? beforeEach = null)
    {
        _frameMs.EnsureCapacity(_frameMs.Count + frames);
        _cpuMs.EnsureCapacity(_cpuMs.Count + frames);
        int gen0Before = GC.CollectionCount(0);
        long stepBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke();
            double cpuStart = ThreadClock.NowMs();
            long start = Stopwatch.GetTimestamp();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            step();
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            _frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            _cpuMs.Add(ThreadClock.NowMs() - cpuStart);
        }

        AllocatedBytes += stepBytes;
        Gen0Collections += GC.CollectionCount(0) - gen0Before;
        SimulatedSeconds += frames * (double)frameSeconds;
    }

    /// <summary>Adds another sample's frames to this one (a round measured on its own, to the whole run).</summary>
    public void Add(FrameSample other)
    {
        _frameMs.AddRange(other._frameMs);
        _cpuMs.AddRange(other._cpuMs);
        AllocatedBytes += other.AllocatedBytes;
        Gen0Collections += other.Gen0Collections;
        SimulatedSeconds += other.SimulatedSeconds;
    }

    /// <summary>Measures a world's frames.</summary>
    public void Measure(World world, int frames, float frameSeconds) => Measure(frames, frameSeconds, () => world.Step(frameSeconds));

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
