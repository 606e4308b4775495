/*
 * Plays the level 1 win replay in a fresh data folder, then checks the run from two sides: the
 * reports in analytics.jsonl, one JSON object per line, and the messages on standard output. Both
 * must tell of one start and one win, with the same play time.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ragblade.Tests.Executable;

/// <summary>The level 1 win replay played through the executable's own options, read back from the SDK stand-in's file.</summary>
public class WinDemoAnalyticsTests
{
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    [Fact]
    public void The_level_1_win_replay_on_a_fresh_data_folder_reports_one_start_and_one_win_with_the_seconds_played()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-win-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using GameProcess game = GameProcess.Run("--headless", "--level", "1", "--data-dir", data, "--input", RepositoryFile("demos/level-1-win.txt"), "--frames", "7400");
            Assert.Equal(0, game.ExitCode);

            var level1 = new List<JsonElement>();
            foreach (string line in File.ReadAllLines(Path.Combine(data, "analytics.jsonl")))
            {
                JsonElement report = JsonDocument.Parse(line).RootElement;
                // Reports of other levels are left out, so one that follows the win does not
                // disturb the count. GetProperty throws if a line lacks args or levelId, so each
                // line must have both.
                if (report.GetProperty("args").GetProperty("levelId").GetString() == "level_1") level1.Add(report);
            }
            // Compares order as well as number: a doubled start or a second finish fails here. It
            // also makes the index 1 below valid.
            Assert.Equal(new[] { "RaiseLevelStartEvent", "RaiseLevelFinishedEvent" }, level1.Select(r => r.GetProperty("call").GetString()));
            JsonElement end = level1[1];
            Assert.Equal("win", end.GetProperty("args").GetProperty("result").GetString());
            Assert.Equal("win", end.GetProperty("args").GetProperty("reason").GetString());

            // The headless frame is 1/60 s of real time: the play time lies inside the replay's frames and
            // matches the seconds the game's own end message gives.
            double playTime = end.GetProperty("playTime").GetDouble();
            // The upper bound is the whole run, 7400 / 60, about 123.3 seconds.
            Assert.InRange(playTime, 1.0, 7400 / 60.0);
            Match said = Regex.Match(game.Output, @"Level end: <color=green>1</color> Result: <color=green>win</color> Playtime: <color=green>([0-9.]+)</color> Reason: <color=green>win</color>");
            Assert.True(said.Success, game.Output);
            // Compared to two decimals, since the message may show a rounded value. The invariant
            // culture reads the point as the decimal sign on any machine.
            Assert.Equal(playTime, double.Parse(said.Groups[1].Value, CultureInfo.InvariantCulture), 2);
            // The log is checked apart from the analytics, so a second start that was never
            // reported would still show.
            Assert.Single(Regex.Matches(game.Output, "Level start: <color=green>1</color>"));
            Assert.DoesNotContain("Level not started!", game.Output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
