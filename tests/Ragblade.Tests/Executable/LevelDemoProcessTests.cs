using Ragblade.Content;

namespace Ragblade.Tests.Executable;

/// <summary>Level 1's win and loss replays played through the executable's own options on a fresh data folder.</summary>
public class LevelDemoProcessTests
{
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    [Theory]
    // replay, frames to play, the level saved afterwards, whether level 1's reward was paid
    [InlineData("demos/level-1-win.txt", 7400, 2, true)]
    [InlineData("demos/level-1-lose.txt", 2400, 1, false)]
    public void A_level_1_replay_wins_or_loses_it_and_the_progress_file_says_so(string replay, int frames, int lastLevel, bool rewarded)
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-level-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            int reward = GameContent.OpenLibrary().Asset<LevelMoneyRewards>("LevelMoneyRewards").Rewards[0];

            using GameProcess game = GameProcess.Run("--headless", "--level", "1", "--data-dir", data, "--input", RepositoryFile(replay), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.Equal(0, game.ExitCode);
            string saved = File.ReadAllText(Path.Combine(data, "_Progress.json"));
            Assert.Contains($"\"LastLevel\":{lastLevel},", saved);
            Assert.Contains($"\"_coinsCount\":{(rewarded ? reward : 0)}}}", saved);
            // The level's analytics tell the same story.
            string analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
            Assert.Contains(rewarded ? "\"result\":\"win\"" : "\"result\":\"lose\"", analytics);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
