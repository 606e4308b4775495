/*
 * Replays recorded input on level 2 in two successive processes that share one data folder, then
 * checks the save files after each, so the second play starts from the first one's save.
 */
namespace Ragblade.Tests.Executable;

/// <summary>Level 2's chest replay played through the executable's own options, twice on one data folder.</summary>
public class ChestDemoProcessTests
{
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    [Fact]
    public void The_chest_replay_opens_the_chest_once_and_its_coins_are_paid_once()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-chest-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The second pass is the real check: the chest is already recorded as collected, so
            // the same input must leave both files' checked contents unchanged.
            for (int play = 0; play < 2; play++)
            {
                using GameProcess game = GameProcess.Run("--headless", "--level", "2", "--data-dir", data, "--input", RepositoryFile("demos/level-2-chest.txt"), "--frames", "300");
                Assert.Equal(0, game.ExitCode);
                // The run ends with level 2 still being played: neither won nor lost.
                Assert.DoesNotContain("Level end:", game.Output);
                Assert.Equal("{\"Collected\":{\"_keys\":[\"west-chest\"],\"_values\":[true]}}", File.ReadAllText(Path.Combine(data, "2.json")));
                // The closing brace is part of the match, so a total such as 250 does not pass for
                // 25.
                Assert.Contains("\"_coinsCount\":25}", File.ReadAllText(Path.Combine(data, "_Progress.json")));
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
