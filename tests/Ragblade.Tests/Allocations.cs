using System.Runtime;

namespace Ragblade.Tests;

/// <summary>Bytes the current thread allocates while running some code.</summary>
internal static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> inside a region where no collection can start, and counts what this
    /// thread allocated meanwhile. A collection in the middle of the count (one the garbage of earlier
    /// tests brings on) can move the thread's allocation count by kilobytes although the code allocated
    /// nothing, so counts taken across one are not to be trusted. A background collection that began
    /// before the count does it too, with no new collection counted: when it stops the threads again it
    /// takes back the unused rest of this thread's allocation area, and the rest (about 2 KB here) is
    /// counted as allocated wherever the thread was. Starting the region waits for such a collection to end.
    /// Every allocation count in the tests goes through here.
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
