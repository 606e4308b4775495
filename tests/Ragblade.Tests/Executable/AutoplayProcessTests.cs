using System.Globalization;
using System.Text.Json.Nodes;
using Ragblade.Content;
using Ragblade.Game.Autoplay;

namespace Ragblade.Tests.Executable;

/// <summary>
/// The bot plays through the executable's own options: every level of the build list is won within the fling budget, a run is repeated exactly by its seed, and a loss or a level it cannot finish says so in the exit code.
/// </summary>
public class AutoplayProcessTests
{
    /// <summary>
    /// Every level of the build list, as CI plays it (.ci/run): headless, seed 0, won within the fling budget.
    /// The levels are played a few processes at a time, and every level that is not won is reported together.
    /// </summary>
    [Fact]
    public void The_bot_wins_every_level_of_the_build_list_within_its_fling_budget()
    {
        int levels = GameContent.OpenLibrary().CreateCatalog().Count - 1;
        Assert.True(levels >= 3, $"the build list has {levels} levels");
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, levels + 1, new ParallelOptions { MaxDegreeOfParallelism = 4 }, level =>
        {
            using var data = new TempFolder();
            using GameProcess game = GameProcess.Start(new[] { "--autoplay", "--headless", "--level", Text(level), "--data-dir", data.Path });
            game.WaitForExit(300_000);
            string? line = game.Output.Split('\n').LastOrDefault(l => l.StartsWith("autoplay: ", StringComparison.Ordinal) && l.Contains(" after ", StringComparison.Ordinal));
            if (game.ExitCode != 0 || line == null || !line.StartsWith("autoplay: won", StringComparison.Ordinal))
            {
                problems.Add($"level {level}: exit {game.ExitCode}, {line ?? "no result"}\n{game.Error}");
                return;
            }
            int flings = Flings(game.Output, "won");
            if (flings < 1 || flings > AutoPlayer.FlingBudget) problems.Add($"level {level}: won after {flings} flings");
            if (!game.Output.Contains($"autoplay: level {level}, seed 0", StringComparison.Ordinal)) problems.Add($"level {level}: not played on seed 0");
            if (!File.ReadAllText(System.IO.Path.Combine(data.Path, "analytics.jsonl")).Contains("\"result\":\"win\"", StringComparison.Ordinal))
                problems.Add($"level {level}: no win in the analytics");
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    [Fact]
    public void A_run_with_the_same_seed_plays_the_same_flings_to_the_same_state()
    {
        string[] runs = new string[2];
        for (int i = 0; i < runs.Length; i++)
        {
            using var data = new TempFolder();
            using GameProcess game = GameProcess.Run("--autoplay", "--headless", "--level", "1", "--seed", "7", "--state-hash", "--data-dir", data.Path);
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("seed 7", game.Output);
            runs[i] = string.Join('\n', game.Output.Split('\n').Where(l => l.StartsWith("fling ", StringComparison.Ordinal) || l.StartsWith("state-hash:", StringComparison.Ordinal)));
        }
        Assert.Contains("state-hash:", runs[0]);
        Assert.Equal(runs[0], runs[1]);
    }

    [Theory]
    // how level 1 is changed, the exit code, the result the bot prints
    [InlineData("spawn in the kill zone", 3, "lost")]
    [InlineData("gate out of reach", 4, "neither won nor lost")]
    public void A_lost_or_unfinishable_level_ends_the_run_with_its_own_exit_code(string change, int code, string result)
    {
        using var data = new TempFolder();
        using var content = new TempFolder();
        CopyFolder(GameContent.DefaultRoot, content.Path);
        string file = System.IO.Path.Combine(content.Path, "Scenes", "Level 1.json");
        JsonNode level = JsonNode.Parse(File.ReadAllText(file))!;
        foreach (JsonNode? obj in level["objects"]!.AsArray())
        {
            string name = (string)obj!["name"]!;
            if (change == "spawn in the kill zone" && name == "Player Spawner") obj["position"] = new JsonArray(12, -12, 0);
            // Above the ceiling and between the walls' tops: nothing can be flung that high.
            if (change == "gate out of reach" && name == "Finish Gate") obj["position"] = new JsonArray(12, 60, 0);
        }
        File.WriteAllText(file, level.ToJsonString());

        using GameProcess game = GameProcess.Run("--autoplay", "--headless", "--level", "1", "--data-dir", data.Path, "--content", content.Path);

        Assert.True(game.ExitCode == code, $"exit {game.ExitCode}\n{game.Output}\n{game.Error}");
        Assert.Contains($"autoplay: {result}", game.Output);
        if (code == 4) Assert.Equal(AutoPlayer.FlingBudget, Flings(game.Output, result));
    }

    private static int Flings(string output, string result)
    {
        string line = output.Split('\n').Last(l => l.StartsWith("autoplay: " + result, StringComparison.Ordinal));
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return int.Parse(words[^2], CultureInfo.InvariantCulture);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ragblade-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
