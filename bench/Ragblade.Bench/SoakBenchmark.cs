/*
 * Plays one long random session through SoakRun.Play in a temporary data folder and prints its
 * result as figures. Logged exceptions and non-finite positions are reported as counts and do not
 * fail the benchmark here. The folder is removed whether the play ends or throws.
 */
using System.Globalization;
using Ragblade.Soak;

namespace Ragblade.Bench;

/// <summary>Sixty simulated minutes of random play over every level: exceptions logged and how much the heap grew after warm-up.</summary>
public static class SoakBenchmark
{
    public static void Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoakResult r = SoakRun.Play(simulatedMinutes: 60, seed: 60, data);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine($"soak-60min-exceptions: {r.Exceptions}");
            Console.WriteLine(string.Format(c, "soak-60min-heap-growth-pct: {0:F1}", r.HeapGrowthPercent));
            Console.WriteLine($"soak-60min-non-finite-positions: {r.NonFinitePositions}");
            Console.WriteLine(string.Format(c, "soak-60min-heap-kib: {0} after warm-up, {1} at the end", r.HeapAfterWarmUp / 1024, r.HeapAtEnd / 1024));
            Console.WriteLine(string.Format(c, "soak-60min-wall-seconds: {0:F0} ({1} frames, {2} level visits, {3} levels won or lost)", r.WallSeconds, r.Frames, r.LevelVisits, r.LevelsEnded));
            if (r.FirstException != null) Console.WriteLine("first exception: " + r.FirstException);
        }
        finally
        {
            // A folder that is still in use or was never created raises an IOException, which is
            // dropped so that it cannot hide an exception from the play itself.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
