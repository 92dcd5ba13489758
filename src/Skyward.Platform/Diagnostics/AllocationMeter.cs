namespace Skyward.Platform.Diagnostics;

/// <summary>
/// Measures what a piece of work allocates on the calling thread.
/// <para>
/// The thread's counter is read as "bytes handed out minus what is left of the thread's current allocation
/// chunk". A background collection started by another thread can retire that chunk and count its unused rest
/// (up to one chunk, about 8 KB) as allocated, although the thread allocated nothing. Each window therefore
/// starts with the chunk retired by a blocking gen-0 collection: with no chunk in hand, work that allocates
/// nothing leaves the counter exactly where it was, whatever other threads do meanwhile.
/// </para>
/// <para>
/// Several windows are measured and the quietest is returned, so a path met for the first time in the first
/// window (a lazily built table, a method compiled on first call) does not count as steady-state cost; work
/// that allocates every time shows in every window.
/// </para>
/// </summary>
public static class AllocationMeter
{
    public static long QuietestWindow(Action work, int windows = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);
        var quietest = long.MaxValue;
        for (var i = 0; i < windows; i++)
            quietest = Math.Min(quietest, Window(work));
        return quietest;
    }

    /// <summary>The bytes one run of <paramref name="work"/> allocates on the calling thread.</summary>
    public static long Window(Action work)
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
