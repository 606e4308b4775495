/*
 * Runs an action untimed to warm it up, then samples its time and the bytes allocated on the
 * calling thread; work on other threads adds no bytes.
 */
using System.Diagnostics;

namespace Ragblade.Bench;

/// <summary>Median time and allocation of one call, after a warm-up.</summary>
public static class Measure
{
    public static (double MedianMs, long MedianBytes) Median(Action frame, int warmup = 300, int samples = 2000)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[samples];
        var bytes = new long[samples];
        for (int i = 0; i < samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            frame();
            long end = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Array.Sort(bytes);
        // Each array was sorted separately, so the two medians may come from different calls. At
        // least one sample is needed, or the index is out of range.
        return (times[samples / 2], bytes[samples / 2]);
    }
}
