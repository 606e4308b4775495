/*
 * Records a run with --record, plays the recording back with --input and compares the two by the
 * state hash each prints. Hash reads that value from the game's output, and Frames reads from the
 * recording how many frames the replay must run, so both runs stop at the same point. Each run has
 * its own data folder under one TempFolder, so progress saved by one cannot alter the other.
 */
using System.Text.RegularExpressions;

namespace Ragblade.Tests.Executable;

/// <summary>
/// --record writes the run's input as a replay: played back with --input it repeats the run to the same state
/// and the same result, whoever made the input (the bot, or a replay being made again).
/// </summary>
public class RecordProcessTests
{
    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_state_and_the_same_win()
    {
        using var folder = new TempFolder();
        string recording = Path.Combine(folder.Path, "bot-run.txt");
        string botData = Path.Combine(folder.Path, "bot"), replayData = Path.Combine(folder.Path, "replay");

        using GameProcess bot = GameProcess.Run("--autoplay", "--headless", "--level", "2", "--seed", "5", "--state-hash", "--data-dir", botData, "--record", recording);
        Assert.True(bot.ExitCode == 0, $"exit {bot.ExitCode}\n{bot.Output}\n{bot.Error}");
        string text = File.ReadAllText(recording);
        // The line breaks on both sides make this match a whole line, so "level 20" would not pass
        // for level 2.
        Assert.Contains("\nlevel 2\n", text);
        // The replay below gets no --seed option, so its seed has to come from this line of the
        // recording.
        Assert.Contains("\nseed 5\n", text);
        // At least one press must be recorded; otherwise equal hashes would say nothing about
        // input.
        Assert.Contains(" down ", text);

        using GameProcess replay = GameProcess.Run("--input", recording, "--headless", "--level", "2", "--frames", Frames(text), "--state-hash", "--data-dir", replayData);
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}\n{replay.Output}\n{replay.Error}");
        Assert.Equal(Hash(bot.Output), Hash(replay.Output));
        foreach (string data in new[] { botData, replayData })
            Assert.Contains("\"result\":\"win\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
    }

    [Fact]
    public void A_replay_recorded_again_plays_to_the_same_state_and_a_recording_that_cannot_be_written_stops_the_run()
    {
        using var folder = new TempFolder();
        string again = Path.Combine(folder.Path, "again.txt");
        string chest = RepositoryFile("demos/level-2-chest.txt");

        using GameProcess first = GameProcess.Run("--input", chest, "--headless", "--level", "2", "--frames", "300", "--state-hash", "--data-dir", Path.Combine(folder.Path, "a"), "--record", again);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        using GameProcess second = GameProcess.Run("--input", again, "--headless", "--frames", "300", "--state-hash", "--data-dir", Path.Combine(folder.Path, "b"));
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
        // The second run is given no --level either, so equal hashes also show that the recording
        // alone carries the level.
        Assert.Equal(Hash(first.Output), Hash(second.Output));
        // The first run was limited to 300 frames, and its recording must name that same number.
        Assert.Equal("300", Frames(File.ReadAllText(again)));

        // A file where the recording's folder should be: said before the first frame.
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        using GameProcess refused = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(folder.Path, "c"), "--record", Path.Combine(blocker, "run.txt"));
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("cannot write the recording", refused.Error);
    }

    /// <summary>
    /// Takes the first state-hash line. A missing line fails here with the whole output, instead of
    /// letting two empty values compare as equal.
    /// </summary>
    private static string Hash(string output)
    {
        Match m = Regex.Match(output, @"state-hash: ([0-9a-f]+)");
        Assert.True(m.Success, "no state-hash line in:\n" + output);
        return m.Groups[1].Value;
    }

    /// <summary>The frame count the recording's second line names ("play it again with ... --frames N").</summary>
    private static string Frames(string recording)
    {
        Match m = Regex.Match(recording, @"--frames (\d+)");
        // Math.Min keeps the slice in range when the recording is shorter than 200 characters.
        Assert.True(m.Success, "the recording does not say how many frames it holds:\n" + recording[..Math.Min(200, recording.Length)]);
        return m.Groups[1].Value;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Ragblade.slnx, so the result does not
    /// depend on the working directory.
    /// </summary>
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The class name is written in full because the Path property hides System.IO.Path
            // inside this type.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ragblade-record-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            // Only an IOException is swallowed, so a file still in use does not fail a test that
            // has passed.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
