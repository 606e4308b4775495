/*
 * Plays a deliberately damaged copy of the game content through the real executable and checks how
 * it stops. The test copies the default content to a temporary folder, Break spoils level 2 there,
 * and two processes then run in turn on the same data folder. The first must win level 1 before it
 * meets the bad level; the second gets no level option and relies on the progress the first one
 * saved.
 */
using System.Text.Json.Nodes;
using Ragblade.Content;

namespace Ragblade.Tests.Executable;

/// <summary>
/// A content folder whose level 2 is bad, played through the executable: level 1 plays and is won, the tap on
/// Next stops the run with a report that names the file and the field, and the next run, which starts on the
/// saved level 2, stops with the same report.
/// </summary>
public class BadLevelProcessTests
{
    /// <summary>
    /// Serves both as a path below the content folder and as text expected in the report, so its
    /// forward slash matters. It must stay const to be usable in the attributes below.
    /// </summary>
    private const string LevelFile = "Scenes/Level 2.json";

    [Theory]
    // what is wrong in level 2, the report's place (file, object, field) and problem
    [InlineData("a number given as text", $"{LevelFile}, object 'Camera Rig', field 'CameraLevelLimits.XMin'", "expected a number")]
    [InlineData("a template that does not exist", $"{LevelFile}, object 'Sun', field 'template'", "no template named 'Rig/Moon'")]
    [InlineData("a file cut short", LevelFile, "is not valid JSON")]
    public void A_bad_level_stops_the_run_when_it_opens_and_names_the_file_and_field(string fault, string where, string problem)
    {
        string content = Temporary("content"), data = Temporary("data");
        try
        {
            CopyFolder(GameContent.DefaultRoot, content);
            Break(Path.Combine(content, LevelFile), fault);
            string report = $"Ragblade: bad content: {where}";

            // The block disposes the first process before the second starts on the same data
            // folder. The replay has to win level 1 and move on within 7400 frames, or the bad
            // level is never opened.
            using (GameProcess won = GameProcess.Run("--headless", "--level", "1", "--data-dir", data, "--content", content, "--input", Repository("demos/level-1-win.txt"), "--frames", "7400"))
            {
                Assert.True(won.ExitCode == 1, $"exit {won.ExitCode}\n{won.Output}\n{won.Error}");
                Assert.Contains("Result: <color=green>win", won.Output);
                Assert.Contains(report, won.Error);
                Assert.Contains(problem, won.Error);
                // The level must be refused before it is announced as loaded.
                Assert.DoesNotContain("Scene 'Level 2' loaded", won.Output);
                // A report, not a crash: no stack of the game's code.
                Assert.DoesNotContain("   at ", won.Error);
            }

            using GameProcess next = GameProcess.Run("--headless", "--frames", "60", "--data-dir", data, "--content", content);
            Assert.True(next.ExitCode == 1, $"exit {next.ExitCode}\n{next.Output}\n{next.Error}");
            Assert.Contains(report, next.Error);
            Assert.Contains(problem, next.Error);
            Assert.DoesNotContain("   at ", next.Error);
            Assert.DoesNotContain("Scene 'Level 2' loaded", next.Output);
        }
        finally
        {
            // Runs even when an assertion fails. An IOException from a folder still in use is
            // ignored so that cleanup does not replace the test's own result.
            foreach (string folder in new[] { content, data })
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Applies one named fault to the level file. Cutting the text in half is done before any
    /// parsing, since the result is no longer JSON; the other two faults edit the parsed tree and
    /// write back valid JSON.
    /// </summary>
    private static void Break(string file, string fault)
    {
        if (fault == "a file cut short")
        {
            string text = File.ReadAllText(file);
            File.WriteAllText(file, text[..(text.Length / 2)]);
            return;
        }
        JsonNode level = JsonNode.Parse(File.ReadAllText(file))!;
        // First throws when the level has no object of that name, so a renamed object fails the
        // test here instead of leaving the level undamaged.
        JsonNode target = level["objects"]!.AsArray().First(o => (string)o!["name"]! == (fault == "a number given as text" ? "Camera Rig" : "Sun"))!;
        // Relies on the rig's first component being the one that holds XMin, which the expected
        // report calls CameraLevelLimits.
        if (fault == "a number given as text") target["components"]![0]!["fields"]!["XMin"] = "far left";
        else target["template"] = "Rig/Moon";
        File.WriteAllText(file, level.ToJsonString());
    }

    private static string Temporary(string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"ragblade-bad-level-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one holding Ragblade.slnx, so the result does
    /// not depend on the working directory. Reaching the drive's root without finding it throws.
    /// </summary>
    private static string Repository(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    /// <summary>
    /// Creates the folders first because File.Copy does not create them. The target folder itself
    /// must already exist, as Temporary ensures, and hold none of the files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
