/*
 * Follows a saved file through damage, loss and failed writes. A file that cannot be read is set
 * aside with a .bad name, then the .bak copy is tried, and only when that fails too does new
 * progress start. Each good save moves the file it replaces to .bak. Values that parse but make no
 * sense are mended in place and set nothing aside. The tests plant files before Boot, then check
 * the files on disk, the log in Messages and the on-screen Notices.
 */
using Progress;
using Ragblade.Engine.Storage;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.progress;

/// <summary>Nothing saved is lost: kept copies, the last good save, recovery, mended values and failed saves.</summary>
public class SaveRecoveryTests
{
    /// <summary>
    /// Hides System.IO.File in this class, which is why the tests write that type out in full.
    /// </summary>
    private const string File = "_Progress.json";

    /// <summary>
    /// An object cut off after its first field, so it cannot be parsed. The number tells one
    /// damaged file from another: Damaged(3) is {"LastLevel":3, and nothing more.
    /// </summary>
    private static string Damaged(int n) => "{\"LastLevel\":" + n + ",";

    [Fact]
    public void Damaged_loads_keep_every_damaged_file_under_its_own_number_and_the_newest_five_stay()
    {
        using var run = new GameRun();
        for (int n = 1; n <= 7; n++)
        {
            run.WriteFile(File, Damaged(n));
            // Drops the record of the previous round so that Load starts as it would in a fresh
            // game.
            ProgressObserver.Instance = null;
            ProgressObserver.Load();
            // A damaged file never becomes the last good copy.
            System.IO.File.Delete(Path.Combine(run.DataFolder, File + ".bak"));
        }

        var kept = DataStore.KeptDamagedCopiesOf(Path.Combine(run.DataFolder, File));
        // Seven damaged files with room for five: numbers 1 and 2 are gone, and the rest keep
        // their numbers instead of moving down. The loop below checks that copy n still holds the
        // text of round n.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, kept.Select(k => k.Number));
        foreach ((int number, string path) in kept) Assert.Equal(Damaged(number), System.IO.File.ReadAllText(path));
        Assert.Equal(Damaged(7), run.FileText(File + ".bad.7"));
    }

    [Fact]
    public void Every_save_keeps_the_file_it_replaces_as_the_last_good_save()
    {
        using var run = new GameRun();
        run.Boot();
        // Taken after Boot, so this is the file that the next save replaces. Only one Save may
        // follow, since a second would put the 25-coin file into .bak.
        string before = run.FileText(File);
        ProgressObserver.Instance!.AddCurrency(CurrencyType.Money, 25);

        Assert.True(ProgressObserver.Save());

        Assert.Equal(before, run.FileText(File + ".bak"));
        Assert.Contains("\"_coinsCount\":25", run.FileText(File));
        // A save that succeeds leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(run.DataFolder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_progress_file_comes_back_from_the_last_good_save_and_the_player_is_told()
    {
        // The count shown agrees with the coins, so the level's coin counter leaves the restored file as it was.
        string good = GameRun.NewProgressJson(coins: 120, lastLevel: 2).Replace("\"PastCounsCount\":0", "\"PastCounsCount\":120");
        using var run = new GameRun();
        run.WriteFile(File + ".bak", good);
        run.WriteFile(File, "{\"LastLevel\":3,\"_coi");
        run.Boot();

        const string told = "Progress file was damaged; restored from the last good save";
        Assert.Contains(told, run.Messages);
        Assert.Contains(run.Runtime.Notices.Shown, n => n.Text == told);
        Assert.Equal(120, ProgressObserver.Instance!.CoinsCount);
        Assert.Equal("Level 2", run.ActiveScene);
        Assert.Equal("{\"LastLevel\":3,\"_coi", run.FileText(File + ".bad"));
        // The good text is now in both places. Had the damaged file been handled like an ordinary
        // replaced save, it would have overwritten the .bak copy.
        Assert.Equal(good, run.FileText(File));
        Assert.Equal(good, run.FileText(File + ".bak"));
    }

    /// <summary>
    /// True plants a backup that is damaged as well, false plants none. Both must end in new
    /// progress with the same message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_good_save_a_damaged_file_starts_new_progress_out_loud(bool damagedBackup)
    {
        const string told = "Progress file was damaged and could not be restored; new progress was started";
        using var run = new GameRun();
        if (damagedBackup) run.WriteFile(File + ".bak", "not json");
        run.WriteFile(File, "[1]");
        run.Boot();

        Assert.Contains(run.Messages, m => m.Contains(told));
        Assert.Contains(run.Runtime.Notices.Shown, n => n.Text.Contains(told));
        Assert.Contains("New Progress was created", run.Messages);
        Assert.Equal("[1]", run.FileText(File + ".bad"));
        // The unreadable backup is set aside too, under its own .bad name.
        if (damagedBackup) Assert.Equal("not json", run.FileText(File + ".bak.bad"));
    }

    [Fact]
    public void A_missing_progress_file_with_a_last_good_save_is_restored()
    {
        // Only the .bak file is planted, so the message must speak of a missing file and not of a
        // damaged one.
        using var run = new GameRun();
        run.WriteFile(File + ".bak", GameRun.NewProgressJson(coins: 9, lastLevel: 3));
        run.Boot();

        Assert.Contains("Progress file was missing; restored from the last good save", run.Messages);
        Assert.Equal(9, ProgressObserver.Instance!.CoinsCount);
        Assert.Equal("Level 3", run.ActiveScene);
    }

    [Fact]
    public void A_damaged_level_file_comes_back_from_its_last_good_save()
    {
        using var run = new GameRun();
        run.WriteFile("1.json.bak", "{\"Collected\":{\"_keys\":[\"chest-7\"],\"_values\":[true]}}");
        run.WriteFile("1.json", "{\"Collected\":{\"_keys\":[\"che");
        run.Boot(1);

        // Level files recover by the same route as the progress file. This checks the data in
        // memory; the last assertion checks that the restored file was written back.
        Assert.True(LevelManager.Instance!.CurrentLevelData!.Collected["chest-7"]);
        Assert.Contains("Saved file 1.json was damaged; restored from the last good save", run.Messages);
        Assert.Equal("{\"Collected\":{\"_keys\":[\"che", run.FileText("1.json.bad"));
        Assert.Contains("chest-7", run.FileText("1.json"));
    }

    /// <summary>
    /// Each case gives the healthy text, its bad replacement, part of the expected log line and the
    /// text expected after mending. NaN and Infinity are quoted because JSON has no number for
    /// them. In the skin cases entry 1 is dropped, leaving 0, 2, 3 up to 13, and the missing skin 1
    /// is then added at the end.
    /// </summary>
    [Theory]
    [InlineData("\"_coinsCount\":0", "\"_coinsCount\":-40", "coins -40 cannot be right; it was set to 0", "\"_coinsCount\":0")]
    [InlineData("\"_keysCount\":0", "\"_keysCount\":-2", "keys -2 cannot be right; it was set to 0", "\"_keysCount\":0")]
    [InlineData("\"LastSkinNum\":0", "\"LastSkinNum\":14", "selected skin number 14 cannot be right", "\"LastSkinNum\":0")]
    [InlineData("\"LastSkinNum\":0", "\"LastSkinNum\":-1", "selected skin number -1 cannot be right", "\"LastSkinNum\":0")]
    [InlineData("\"_currentVersion\":0.01", "\"_currentVersion\":\"NaN\"", "version NaN cannot be right; it was set to 0.01", "\"_currentVersion\":0.01")]
    [InlineData("\"_currentVersion\":0.01", "\"_currentVersion\":\"Infinity\"", "version Infinity cannot be right", "\"_currentVersion\":0.01")]
    [InlineData("\"PastCounsCount\":0", "\"PastCounsCount\":\"NaN\"", "shown coin count NaN cannot be right", "\"PastCounsCount\":0")]
    [InlineData("\"LastLevel\":1", "\"LastLevel\":-3", "last level -3 cannot be right", "\"LastLevel\":1")]
    [InlineData("[0,1,2,3,", "[0,99,2,3,", "skin entry 1 (99) is not a skin of the game", "\"_keys\":[0,2,3,4,5,6,7,8,9,10,11,12,13,1]")]
    [InlineData("[0,1,2,3,", "[0,0,2,3,", "skin entry 1 (0) repeats an earlier one", "\"_keys\":[0,2,3,4,5,6,7,8,9,10,11,12,13,1]")]
    public void Values_that_cannot_be_right_are_mended_on_load_and_logged(string good, string bad, string logged, string written)
    {
        string text = GameRun.NewProgressJson().Replace(good, bad);
        // Replace returns the text unchanged when it finds no match, and the test would then run
        // on a healthy record.
        Assert.NotEqual(GameRun.NewProgressJson(), text);
        using var run = new GameRun();
        run.WriteFile(File, text);
        run.Boot();

        Assert.Contains("Progress has been loaded", run.Messages);
        Assert.Contains(run.Messages, m => m.Contains(logged));
        Assert.Contains(written, run.FileText(File));
        // Mending keeps the rest of the record, so the file does not count as damaged and no copy
        // is set aside.
        Assert.False(run.HasFile(File + ".bad"));
    }

    [Fact]
    public void A_save_that_fails_is_logged_each_time_told_once_on_screen_and_the_exit_log_says_so()
    {
        using var run = new GameRun();
        run.Boot();
        // A folder with the file's name takes its place, so every write to that path fails.
        System.IO.File.Delete(Path.Combine(run.DataFolder, File));
        Directory.CreateDirectory(Path.Combine(run.DataFolder, File));

        Assert.False(ProgressObserver.Save());
        // Another file saving well does not make the progress file's trouble worth telling again.
        LevelManager.Instance!.Save();
        Assert.False(ProgressObserver.Save());
        run.Host.Shutdown();

        // Two failed Save calls and a third attempt during Shutdown make three log lines, while
        // the screen shows the notice once.
        Assert.Equal(3, run.Messages.Count(m => m.StartsWith("Progress cannot be saved: ", StringComparison.Ordinal)));
        var notices = run.Runtime.Notices.Shown.Where(n => n.Text.StartsWith("Progress cannot be saved: ", StringComparison.Ordinal)).ToList();
        Assert.Single(notices);
        Assert.Contains("is a folder", notices[0].Text);
        Assert.Contains("Progress was not saved at exit", run.Messages);
        Assert.DoesNotContain("Progress saved", run.Messages);
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_write_are_cleaned_and_saves_leave_none()
    {
        using var run = new GameRun();
        // Two name forms are covered, one with an extra part before .tmp and one without. The
        // second file is empty and must be counted as well.
        run.WriteFile(File + ".4242-0123abcd.tmp", "{\"half");
        run.WriteFile("2.json.tmp", "");

        // Called before Boot so that the count of 2 is the work of this call alone.
        Assert.Equal(2, DataStore.CleanStaleTemporaryFiles());
        run.Boot();
        ProgressObserver.Save();

        Assert.Empty(Directory.GetFiles(run.DataFolder, "*.tmp"));
    }
}
