namespace Zentrel.Engine;

/// <summary>
/// Measures managed allocation of a warm per-frame path on the calling thread. The runtime may allocate once on the
/// thread while it re-compiles hot code, so the probe takes the least of a few windows: one clean window proves the
/// path itself allocates nothing.
/// </summary>
public static class AllocationProbe
{
    /// <summary>The fewest bytes allocated by <paramref name="frames"/> calls of <paramref name="frame"/> over up to <paramref name="windows"/> windows (4 by default).</summary>
    public static long LeastBytes(Action frame, int frames, int windows = 4)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
