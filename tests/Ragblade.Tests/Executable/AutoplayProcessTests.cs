using System.Globalization;
using System.Text.Json.Nodes;
using Ragblade.Content;
using Ragblade.Game.Autoplay;

namespace Ragblade.Tests.Executable;

/// <summary>
/// The bot plays through the executable's own options: levels 1 and 2 are won within the fling budget, a run is repeated exactly by its seed, and a loss or a level it cannot finish says so in the exit code.
/// </summary>
public class AutoplayProcessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_wins_the_level_within_its_fling_budget(int level)
    {
        using var data = new TempFolder();
        using GameProcess game = GameProcess.Run("--autoplay", "--headless", "--level", Text(level), "--data-dir", data.Path);

        Assert.True(game.ExitCode == 0, $"level {level}: exit {game.ExitCode}\n{game.Output}\n{game.Error}");
        int flings = Flings(game.Output, "won");
        Assert.InRange(flings, 1, AutoPlayer.FlingBudget);
        Assert.Contains($"autoplay: level {level}, seed 0", game.Output);
        Assert.Contains("\"result\":\"win\"", File.ReadAllText(System.IO.Path.Combine(data.Path, "analytics.jsonl")));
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
