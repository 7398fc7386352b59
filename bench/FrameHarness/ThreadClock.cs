using System.Runtime.InteropServices;

namespace Vexo.FrameHarness;

/// <summary>
/// CPU time of the calling thread, in milliseconds. On a shared machine the wall clock also counts the time the
/// thread waited for a core; this does not, so before-and-after comparisons hold up under other people's load.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    public static double NowMs() => IsAvailable && TryRead(out double ms) ? ms : 0;

    private static bool TryRead(out double ms)
    {
        ms = 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeClock, out var ts) != 0)
            {
                return false;
            }

            ms = (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
