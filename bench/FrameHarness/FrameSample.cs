using System.Diagnostics;
using Vexo.Engine.Core;

namespace Vexo.FrameHarness;

/// <summary>Times of one measured run: per-frame wall times, bytes allocated and gen0 collections over it.</summary>
internal sealed class FrameSample
{
    private readonly List<double> _frameMs = [];

    public int Frames => _frameMs.Count;

    public long AllocatedBytes { get; private set; }

    public int Gen0Collections { get; private set; }

    public double SimulatedSeconds { get; private set; }

    public double P50 => Percentile(0.50);

    public double P99 => Percentile(0.99);

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double Mean => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    public double BytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;

    public double Gen0PerMinute => SimulatedSeconds <= 0 ? 0 : Gen0Collections * 60.0 / SimulatedSeconds;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="step"/>, timing each, and adds them to this sample.</summary>
    public void Measure(int frames, float frameSeconds, Action step)
    {
        _frameMs.EnsureCapacity(_frameMs.Count + frames);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            _frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Gen0Collections += GC.CollectionCount(0) - gen0Before;
        SimulatedSeconds += frames * (double)frameSeconds;
    }

    /// <summary>Measures a world's frames.</summary>
    public void Measure(World world, int frames, float frameSeconds) => Measure(frames, frameSeconds, () => world.Step(frameSeconds));

    private double Percentile(double q)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
