/*
 * Covers how the player's record is loaded, replaced and saved as _Progress.json. A test plants a
 * file, boots the game and compares the file on disk with the text from GameRun.NewProgressJson.
 * The file has to be written before Boot, because that is when it is loaded. The currency test
 * needs no game and works on a bare record.
 */
using GameController;
using Progress;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.progress;

public class ProgressObserverTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "_Progress.json";

    [Fact]
    public void With_no_file_a_new_record_is_written_and_announced()
    {
        using var run = new GameRun();
        run.Boot();

        Assert.Equal(GameRun.NewProgressJson(), run.FileText(File));
        Assert.Contains("New Progress was created", run.Messages);
        // A missing file is not a damaged one, so nothing is set aside.
        Assert.False(run.HasFile(File + ".bad"));
    }

    /// <summary>
    /// The cases are a version of 0, no version, JSON cut short, empty text, an array where an
    /// object is expected, and a skin map with two keys but one value.
    /// </summary>
    [Theory]
    [InlineData("{\"LastLevel\":3,\"_currentVersion\":0,\"_coinsCount\":40}")]
    [InlineData("{\"LastLevel\":3,\"_coinsCount\":40}")]
    [InlineData("{\"LastLevel\":3,")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"LastLevel\":3,\"_currentVersion\":0.01,\"SkinData\":{\"_keys\":[0,1],\"_values\":[true]}}")]
    public void An_unusable_file_is_kept_aside_and_replaced_by_a_new_record(string text)
    {
        using var run = new GameRun();
        run.WriteFile(File, text);
        run.Boot();

        Assert.Equal(GameRun.NewProgressJson(), run.FileText(File));
        // The copy must match the planted text exactly. The level 3 named in some cases is not
        // used: the game starts at level 1.
        Assert.Equal(text, run.FileText(File + ".bad"));
        Assert.Equal("Level 1", run.ActiveScene);
    }

    [Fact]
    public void A_file_of_version_one_hundredth_loads_and_is_written_back_unchanged()
    {
        // Each value differs from a new record's, so a field reset on load would change the text.
        // Replace does nothing when its pattern is absent, so the patterns must follow the format
        // of NewProgressJson.
        string saved = GameRun.NewProgressJson(coins: 240, lastLevel: 2)
            // The level's coin counter catches the shown count up to the real one; here they agree already.
            .Replace("\"PastCounsCount\":0", "\"PastCounsCount\":240")
            .Replace("\"_keysCount\":0", "\"_keysCount\":3")
            .Replace("\"_values\":[true,false,false", "\"_values\":[true,true,false");
        using var run = new GameRun();
        run.WriteFile(File, saved);
        run.Boot();

        Assert.Contains("Progress has been loaded", run.Messages);
        Assert.Equal(saved, run.FileText(File));
        Assert.Equal("Level 2", run.ActiveScene);
        Assert.Equal(240, ProgressObserver.Instance!.CoinsCount);
        // The second entry of the skin values, turned from false to true by the last Replace
        // above.
        Assert.True(ProgressObserver.Instance.SkinData[WeaponSkinType.Skin2]);
    }

    [Fact]
    public void Last_level_zero_is_saved_back_as_one()
    {
        using var run = new GameRun();
        run.WriteFile(File, GameRun.NewProgressJson(coins: 7, lastLevel: 0));
        run.Boot();

        // The level's coin counter has run from the 0 shown to the 7 owned.
        Assert.Equal(GameRun.NewProgressJson(coins: 7, lastLevel: 1).Replace("\"PastCounsCount\":0", "\"PastCounsCount\":7"), run.FileText(File));
        Assert.Equal("Level 1", run.ActiveScene);
    }

    [Fact]
    public void Vibration_off_survives_a_restart()
    {
        string off = GameRun.NewProgressJson().Replace("\"Vibrate\":true", "\"Vibrate\":false");
        using var run = new GameRun();
        run.WriteFile(File, off);
        run.Boot();
        // Gives per-frame code the chance to overwrite the setting before memory and file are
        // compared.
        run.Frames(10);

        Assert.False(GameSettings.Settings!.Vibrate);
        Assert.False(ProgressObserver.Instance!.Vibrate);
        Assert.Equal(off, run.FileText(File));
    }

    [Fact]
    public void Toggling_vibration_in_the_settings_then_saving_stores_it()
    {
        using var run = new GameRun();
        run.Boot();
        // Only the settings are changed here, so the false in the file must come from them when
        // Save runs.
        GameSettings.Settings!.Vibrate = false;
        ProgressObserver.Save();

        Assert.Contains("\"Vibrate\":false", run.FileText(File));
    }

    [Fact]
    public void A_second_record_creation_fails_and_keeps_the_first()
    {
        using var run = new GameRun();
        run.Boot();
        ProgressObserver first = ProgressObserver.Instance!;

        // Boot has already created the record, so creating another must throw and leave Instance
        // alone.
        var error = Assert.Throws<InvalidOperationException>(ProgressObserver.CreateProgressObserver);

        Assert.Equal("Progress observer alredy initialized.", error.Message);
        Assert.Same(first, ProgressObserver.Instance);
    }

    /// <summary>
    /// 20 - 30 gives -10, so adding does not stop at zero. Keys go from 2 to 3 by the same path.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 20, -30, -10)]
    [InlineData(CurrencyType.Key, 2, 1, 3)]
    [InlineData(CurrencyType.Money, 0, 55, 55)]
    public void Adding_currency_raises_its_callback_with_the_new_total(CurrencyType type, int start, int add, int total)
    {
        var record = new ProgressObserver();
        record.AddCurrency(type, start);
        var coins = new List<int>();
        var keys = new List<int>();
        // Subscribed after the starting amount is added, so one call is expected, carrying the new
        // total and not the amount added.
        record.CoinsCountCountChanged += coins.Add;
        record.KeysCountChanged += keys.Add;

        record.AddCurrency(type, add);

        Assert.Equal(new[] { total }, type == CurrencyType.Money ? coins : keys);
        // The other currency's callback must stay silent.
        Assert.Empty(type == CurrencyType.Money ? keys : coins);
        Assert.Equal(total, type == CurrencyType.Money ? record.CoinsCount : record.KeysCount);
    }

    [Fact]
    public void A_level_run_alone_creates_the_record_through_its_simulator()
    {
        using var run = new GameRun();
        // Starts the level without Boot, so the record has to come from the ProgressSimulator in
        // the scene.
        run.StartLevelAlone(1);

        Assert.NotNull(ProgressSimulator.Instance);
        Assert.Equal(GameRun.NewProgressJson(), run.FileText(File));
        ProgressObserver.Instance!.AddCurrency(CurrencyType.Money, 5);
        // Disposed early because the message is logged as the run ends. The using declaration
        // disposes it once more, so GameRun has to accept a second call.
        run.Dispose();
        Assert.Contains("Progress simulator saved", run.Messages);
    }
}
