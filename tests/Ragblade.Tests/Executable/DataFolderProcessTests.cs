/*
 * Runs the game as a child process and judges it by its exit code, its two output streams and the
 * files it leaves in its data folder. xUnit makes a new instance of the class for each test, so
 * each gets a root folder of its own, which Dispose removes. Where only the outcome counts,
 * GameProcess.Run waits for the end; a test that must act on a live game uses Start, waits for a
 * log line that marks the moment, then signals, kills or starts a rival copy. The constructor
 * makes only the root, so a test that prepares something inside Data creates that folder itself.
 */
using Ragblade.Engine.Storage;

namespace Ragblade.Tests.Executable;

/// <summary>The data folder as a real run of the executable uses it: locks, signals, kills, home and failed saves.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragblade-process-" + Guid.NewGuid().ToString("N"));

    public DataFolderProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The read-only test leaves Data at mode 555, in which an ordinary user can delete
        // nothing, so write permission comes back before the delete. RunTool throws if chmod
        // fails.
        GameProcess.RunTool("chmod", "-R", "u+rwx", _folder);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_folder, "data");
    private string ProgressFile => Path.Combine(Data, "_Progress.json");

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_1()
    {
        // Here the test process itself holds the lock, so the refusal has to work between
        // processes. The refused copy must also stop before it writes a progress file.
        using (DataFolderLock.Acquire(Data))
        {
            GameProcess second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Data);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"Another copy of Ragblade is using the data folder '{Data}'", second.Error);
            Assert.False(File.Exists(ProgressFile));
        }

        using GameProcess first = GameProcess.Start(new[] { "--headless", "--data-dir", Data });
        // The scene line shows that the first game is well past its start and holds the lock.
        // Without this wait the third run could get there first and be the one that plays.
        Assert.True(first.WaitForOutput("Scene 'Level 1' loaded"), first.Error);
        GameProcess third = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Data);
        Assert.Equal(1, third.ExitCode);
        Assert.Contains("Another copy of Ragblade", third.Error);
        // The other direction: the game holds the lock and the test process is refused. Dispose
        // matters only if Acquire wrongly succeeds, so that the lock is not left held.
        Assert.Throws<DataFolderLockedException>(() => DataFolderLock.Acquire(Data).Dispose());
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_quit_signal_ends_the_game_through_its_normal_quit(string signal)
    {
        using GameProcess game = GameProcess.Start(new[] { "--headless", "--data-dir", Data });
        Assert.True(game.WaitForOutput("Scene 'Level 1' loaded"), game.Error);
        // Checked before sending, because an uncaught signal would simply kill the process and the
        // failure would look like a lost save. The check reads the signal mask in /proc, where
        // TERM, number 15, is bit 14 (0x4000).
        Assert.True(game.Catches(signal), $"The game does not catch SIG{signal}.");

        game.Signal(signal);
        game.WaitForExit();

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Progress saved", game.Output);
        Assert.Equal("", game.Error);
        Assert.StartsWith("{\"StartRanomLocations\"", File.ReadAllText(ProgressFile));
        // Acquire throws while another holder exists, so getting through this line proves that the
        // ended game let go of the folder.
        DataFolderLock.Acquire(Data).Dispose();
    }

    [Fact]
    public void A_quit_signal_while_the_content_loads_is_kept_and_ends_the_game_through_its_normal_quit()
    {
        // The seed is logged just before the first scenes are made, while no loop runs yet.
        using GameProcess game = GameProcess.Start(new[] { "--headless", "--data-dir", Data });
        Assert.True(game.WaitForOutput("Random seed"), game.Error);
        Assert.True(game.Catches("HUP"), "The game does not catch SIGHUP while its content loads.");

        game.Signal("HUP");
        game.WaitForExit();

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Progress saved", game.Output);
        Assert.Equal("", game.Error);
        DataFolderLock.Acquire(Data).Dispose();
    }

    [Fact]
    public void Hard_kills_at_any_moment_never_damage_the_progress_file()
    {
        // The moments are read off the game's own log, not the wall clock, so a slow machine moves them with
        // it: every second kill falls somewhere in the start, from the first line on; the others just after
        // the game said it loaded or created its progress, which it writes to the file at once.
        var random = new Random(13);
        // The fixed seed gives the same ten delays in every test run. All runs share one data
        // folder, so each starts from whatever the previous kill left.
        for (int i = 0; i < 10; i++)
        {
            // Read before the start: the run itself may write the first file.
            string moment = i % 2 == 0 ? "Random seed" : File.Exists(ProgressFile) ? "Progress has been loaded" : "New Progress was created";
            using GameProcess game = GameProcess.Start(new[] { "--headless", "--data-dir", Data });
            Assert.True(game.WaitForOutput(moment), $"Run {i} never logged \"{moment}\".\n{game.Output}\n{game.Error}");
            // The upper bounds are exclusive: even runs wait 0 to 999 ms after the seed line, odd
            // runs 0 to 59 ms after the progress line, close to the write.
            Thread.Sleep(i % 2 == 0 ? random.Next(0, 1000) : random.Next(0, 60));
            game.KillHard();
            game.WaitForExit();
            // A run killed early may have no file yet, which is allowed. A file that exists must
            // end with its closing brace, since a half-written one would be cut off before it.
            if (File.Exists(ProgressFile)) Assert.EndsWith("}", File.ReadAllText(ProgressFile));
        }

        // An undisturbed run gives the verdict on all ten kills: it must load the progress without
        // calling it damaged, and no temporary or .bad file may remain afterwards.
        GameProcess last = GameProcess.Run("--headless", "--frames", "3", "--data-dir", Data);
        Assert.Equal(0, last.ExitCode);
        Assert.Contains("Progress has been loaded", last.Output);
        Assert.DoesNotContain("damaged", last.Output + last.Error);
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
        Assert.Empty(Directory.GetFiles(Data, "*.bad*"));
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "HOME is 'relative/home', which is not an absolute path")]
    [InlineData("/nonexistent/ragblade-home", "HOME is '/nonexistent/ragblade-home', which is not an existing folder")]
    public void A_missing_or_unusable_home_is_an_error_naming_the_variable(string? home, string expected)
    {
        // A null entry removes the variable from the child's environment, while "" sets it to
        // empty; both must give the same error. XDG_DATA_HOME is removed so that a value on the
        // test machine cannot change the outcome, and no --data-dir is passed for the same reason.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        GameProcess game = GameProcess.Run(new[] { "--headless", "--frames", "3" }, environment);

        Assert.Equal(1, game.ExitCode);
        Assert.Contains(expected, game.Error);
        Assert.Contains("--data-dir", game.Error);
    }

    [Fact]
    public void A_folder_where_the_progress_file_belongs_fails_every_save_and_the_exit_log_says_so()
    {
        // This also creates Data. A folder cannot be overwritten as a file, whoever runs the test,
        // so saving fails without any change of permissions.
        Directory.CreateDirectory(ProgressFile);
        GameProcess game = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Data);

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Progress cannot be saved: ", game.Error);
        Assert.Contains("Progress was not saved at exit", game.Error);
        Assert.DoesNotContain("Progress saved", game.Output);
    }

    [Fact]
    public void A_read_only_data_folder_plays_but_reports_that_progress_cannot_be_saved()
    {
        Directory.CreateDirectory(Data);
        GameProcess.RunTool("chmod", "555", Data);
        // The other user must be able to pass through the parent to reach Data, or the run would
        // fail for a different reason than the one tested.
        GameProcess.RunTool("chmod", "755", _folder);
        // The superuser writes anywhere: the game then runs as an ordinary user, as a player would.
        string[]? asUser = Environment.UserName == "root" ? new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups" } : null;
        // The home of root is usually closed to other users, so both home variables point at a
        // folder that user 65534 can enter.
        var environment = new Dictionary<string, string?> { ["HOME"] = _folder, ["DOTNET_CLI_HOME"] = _folder };
        GameProcess game = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", Data }, environment, asUser);

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Progress cannot be saved: ", game.Error);
        Assert.Contains("Progress was not saved at exit", game.Error);
        Assert.DoesNotContain("Progress saved", game.Output);
        Assert.False(File.Exists(ProgressFile));
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_run_are_removed_at_start()
    {
        Directory.CreateDirectory(Data);
        string stale = Path.Combine(Data, "_Progress.json.999999-00ff.tmp");
        // JSON cut off in the middle, under a temporary name beside the progress file. It is the
        // only such file, hence the count of 1 in the expected log line.
        File.WriteAllText(stale, "{\"Last");

        GameProcess game = GameProcess.Run("--headless", "--frames", "3", "--data-dir", Data);

        Assert.Equal(0, game.ExitCode);
        Assert.False(File.Exists(stale));
        Assert.Contains("Removed 1 unfinished temporary file(s)", game.Output);
    }
}
