using System.Runtime.InteropServices;

namespace Skyward.Benchmarks.Core;

/// <summary>
/// Processor time of the calling thread (Linux): on a machine shared with other work the wall clock also counts
/// the time the thread waited for a processor; this counts only the time it ran.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time this thread has used so far.</summary>
    public static double Seconds => ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
}
