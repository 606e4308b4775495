using System.Runtime;

namespace Ragblade.Tests;

/// <summary>Bytes the current thread allocates while running some code.</summary>
internal static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> inside a region where no collection can start, and counts what this
    /// thread allocated meanwhile. A collection in the middle of the count (one the garbage of earlier
    /// tests brings on) can move the thread's allocation count by kilobytes although the code allocated
    /// nothing, so counts taken across one are not to be trusted.
    /// </summary>
    public static long During(Action work)
    {
        bool region = GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(16 << 20);
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
