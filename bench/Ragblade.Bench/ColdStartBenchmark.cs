using System.Diagnostics;
using System.Globalization;
using Ragblade.Desktop;

namespace Ragblade.Bench;

/// <summary>
/// How soon a player sees the game: the published build (as README says to make it) started, its first frame
/// drawn in a 540x960 window and closed again, from process start to exit; beside it, a plain Raylib window
/// opened, drawn once and closed, timed inside a fresh process of this bench (so it too loads the graphics
/// libraries cold, but without the runtime's own start). Medians of 7 after one unmeasured try of each.
/// </summary>
public static class ColdStartBenchmark
{
    private const int Runs = 7;

    public static void Run()
    {
        string root = RepositoryRoot();
        string dist = Path.Combine(Path.GetTempPath(), "ragblade-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { "publish", "-c", "Release", Path.Combine(root, "src", "Ragblade"), "-o", dist }) publish.ArgumentList.Add(a);
            using (Process p = Process.Start(publish)!)
            {
                string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException("dotnet publish failed:\n" + output);
            }
            WindowChild.Run("cold-start", dist);
        }
        finally
        {
            if (Directory.Exists(dist)) Directory.Delete(dist, recursive: true);
        }
    }

    /// <summary>The window side: <paramref name="dist"/> is the published folder.</summary>
    public static void RunInWindow(string dist)
    {
        string game = Path.Combine(dist, OperatingSystem.IsWindows() ? "Ragblade.exe" : "Ragblade");
        if (!File.Exists(game)) throw new InvalidOperationException($"no published game at {game}");
        string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var plain = new List<double>();
            var starts = new List<double>();
            for (int i = 0; i <= Runs; i++)
            {
                double limit = PlainWindowInFreshProcess();
                double start = StartGame(game, data);
                if (i == 0) continue; // the first of each warms the disk cache and the X server
                plain.Add(limit);
                starts.Add(start);
            }
            plain.Sort();
            starts.Sort();
            double coldStart = starts[Runs / 2], limitMs = plain[Runs / 2];
            Console.WriteLine("cold-start-ms: " + coldStart.ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("cold-start-limit-ms: " + limitMs.ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("cold-start-ratio: " + (coldStart / limitMs).ToString("0.00", CultureInfo.InvariantCulture));
            Console.WriteLine($"cold-start-range-ms: {starts[0]:0} to {starts[^1]:0} (plain window {plain[0]:0} to {plain[^1]:0})");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The window side of one plain window: prints the time it took.</summary>
    public static void RunPlainWindow() =>
        Console.WriteLine(PlainWindow.OpenDrawClose(540, 960).ToString("0.000", CultureInfo.InvariantCulture));

    private static double PlainWindowInFreshProcess()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { typeof(ColdStartBenchmark).Assembly.Location, WindowChild.Flag, "plain-window" }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string? last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (p.ExitCode != 0 || !double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            throw new InvalidOperationException($"the plain window failed (exit {p.ExitCode}): {errors.Result}{output}");
        return ms;
    }

    private static double StartGame(string game, string data)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--frames", "1", "--data-dir", data }) start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"the published game failed (exit {p.ExitCode}): {errors.Result}{output.Result}");
        return ms;
    }

    private static string RepositoryRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "src", "Ragblade", "Ragblade.csproj"))) return dir;
        throw new InvalidOperationException("the bench is not inside the repository; cannot find src/Ragblade to publish");
    }
}
