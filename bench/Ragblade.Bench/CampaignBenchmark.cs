using System.Diagnostics;
using System.Globalization;
using Ragblade.Content;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Game.Autoplay;

namespace Ragblade.Bench;

/// <summary>
/// The bot plays every level of the build list on the headless host, seed 0, each on a fresh data folder:
/// the flings each level took (a run is deterministic, so one run is the figure), how many levels it won,
/// and the real seconds a level's run took (median over the levels).
/// </summary>
public static class CampaignBenchmark
{
    public static void Run()
    {
        ContentLibrary library = GameContent.OpenLibrary();
        int levels = library.CreateCatalog().Count - 1;
        int won = 0;
        var seconds = new List<double>();
        for (int level = 1; level <= levels; level++)
        {
            string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var runtime = GameContent.CreateRuntime(library, seed: 0, dataFolder: data);
                var host = new HeadlessHost(runtime);
                var watch = Stopwatch.StartNew();
                GameContent.Boot(runtime, level);
                var bot = new AutoPlayer(runtime);
                AutoplayOutcome outcome = bot.Play(host);
                seconds.Add(watch.Elapsed.TotalSeconds);
                host.Shutdown();
                if (outcome == AutoplayOutcome.Won) won++;
                string note = outcome == AutoplayOutcome.Won ? "" : $" ({outcome})";
                Console.WriteLine($"campaign-flings-L{level}: {bot.Flings}{note}");
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
        Console.WriteLine($"campaign-levels-won: {won} of {levels}");
        seconds.Sort();
        double median = seconds.Count == 0 ? 0 : seconds[seconds.Count / 2];
        Console.WriteLine($"campaign-seconds-per-level: {median.ToString("0.00", CultureInfo.InvariantCulture)}");
    }
}
