namespace Skyward.Platform.Diagnostics;

/// <summary>
/// Measures what a piece of work allocates on the calling thread. A collection started by another thread
/// can make the thread's counter jump by up to one allocation quantum, so steady state is judged by the
/// quietest of several windows: work that allocates every time shows in every window.
/// </summary>
public static class AllocationMeter
{
    public static long QuietestWindow(Action work, int windows = 3)
    {
        var quietest = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
