/*
 * Runs SoakRun.Play once with a fixed seed and a temporary data folder, prints the figures, then
 * asserts on the result it returns.
 */
using Ragblade.Soak;
using Xunit.Abstractions;

namespace Ragblade.Tests.Soak;

/// <summary>Twenty simulated minutes of random play over every level: no exception, no position that is not a number, a flat heap.</summary>
public sealed class SoakTests
{
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Twenty_minutes_of_random_play_across_every_level_log_no_exception_and_keep_memory_flat()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoakResult r = SoakRun.Play(simulatedMinutes: 20, seed: 20261223, data);
            _output.WriteLine($"{r.SimulatedMinutes:F1} simulated minutes, {r.Frames} frames, {r.LevelVisits} level visits, {r.LevelsEnded} levels won or lost, {r.Exceptions} exceptions, "
                + $"{r.NonFinitePositions} non-finite positions, heap {r.HeapAfterWarmUp / 1024} KiB after warm-up and {r.HeapAtEnd / 1024} KiB at the end "
                + $"({r.HeapGrowthPercent:F1} %), {r.WallSeconds:F0} s of wall time");

            // Slightly under 20, because dividing the frames evenly among the visits rounds down
            // and can drop a few.
            Assert.True(r.SimulatedMinutes >= 19.9, $"only {r.SimulatedMinutes} minutes played");
            // The message is the first logged exception with its stack, so a failure shows its
            // cause.
            Assert.True(r.Exceptions == 0, r.FirstException);
            Assert.True(r.NonFinitePositions == 0, r.FirstNonFinite);
            // Growth is signed, so a heap that shrank passes; both measurements are taken at the
            // same point of the level cycle.
            Assert.True(r.HeapGrowthPercent < 10, $"the heap grew {r.HeapGrowthPercent:F1} % from {r.HeapAfterWarmUp} to {r.HeapAtEnd} bytes");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
