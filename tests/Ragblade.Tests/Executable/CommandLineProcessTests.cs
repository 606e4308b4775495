/*
 * Runs the executable with faulty input or options and checks the exit code and the error text: 2
 * for a bad input file or option value, 1 for a screenshot that cannot be written. A last test
 * runs it twice to show that a chosen level is saved. The test framework makes a new instance per
 * test, so each gets its own folder, created in the constructor and deleted in Dispose.
 */
namespace Ragblade.Tests.Executable;

/// <summary>What the executable answers to bad input files and options, and what --level does to the save.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragblade-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only composes the path; the constructor creates just the parent folder.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [Theory]
    [InlineData("3 down 10 10\n4 key 59\n", ":2: 'key' needs a key name such as Space or Z, got '4 key 59'")]
    [InlineData("4 keydown -1\n", ":1: 'keydown' needs a key name")]
    [InlineData("# taps\n\n4 key Space,Z\n", ":3: 'key' needs a key name")]
    [InlineData("2147483647 key Space\n", ":1: frame 2147483647 is too large")]
    public void A_bad_input_file_is_refused_with_its_line_and_exit_code_2(string text, string expected)
    {
        string file = Path.Combine(_folder, "input.txt");
        File.WriteAllText(file, text);

        GameProcess game = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Data, "--input", file);

        Assert.Equal(2, game.ExitCode);
        Assert.Contains(file + expected, game.Error);
        Assert.DoesNotContain("   at ", game.Error);
    }

    [Fact]
    public void Frames_too_large_for_a_whole_number_say_so()
    {
        GameProcess game = GameProcess.Run("--headless", "--frames", "99999999999");

        Assert.Equal(2, game.ExitCode);
        Assert.Contains("--frames 99999999999 is too large", game.Error);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_says_why_and_exits_1()
    {
        // An ordinary file stands where the screenshot's folder should be, so writing below it
        // must fail.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(blocker, "shot.png");

        GameProcess game = GameProcess.Run("--frames", "5", "--data-dir", Data, "--screenshot", shot);

        Assert.Equal(1, game.ExitCode);
        Assert.Contains($"cannot write the screenshot to '{shot}': ", game.Error);
        Assert.DoesNotContain("   at ", game.Error);
    }

    [Fact]
    public void Level_becomes_the_saved_level_as_the_help_says()
    {
        GameProcess help = GameProcess.Run("--help");
        Assert.Contains("it becomes the saved level", help.Output);

        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "5", "--level", "3", "--data-dir", Data).ExitCode);
        // Given no --level, this run can only know about level 3 from the data folder it shares
        // with the run before.
        GameProcess next = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Data);

        Assert.Equal(0, next.ExitCode);
        Assert.Contains("Scene 'Level 3' loaded", next.Output);
    }
}
