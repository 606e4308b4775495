/*
 * Checks when a level's reward moves from CollectManager.TotalCoins into the player's stored
 * coins. WinLevel only fills the total; the payment follows when the scene is left, by RestrtLevel
 * or by shutting the host down. A level left after a loss alone pays nothing.
 */
using GameController;
using Progress;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.progress;

public class CollectManagerTests
{
    /// <summary>
    /// Level 20 expects the same 180 as level 14, which covers the fallback to the last entry.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(3, 70)]
    [InlineData(5, 100)]
    [InlineData(7, 110)]
    [InlineData(14, 180)]
    [InlineData(20, 180)]
    public void The_reward_is_the_table_entry_of_the_level_or_the_last_one(int level, int reward)
    {
        using GameRun run = new GameRun().Boot(level);
        Assert.Equal(0, CollectManager.Instance!.TotalCoins);

        LevelController.Instance!.WinLevel();

        Assert.Equal(reward, CollectManager.Instance.TotalCoins);
        Assert.Equal(0, ProgressObserver.Instance!.CoinsCount);
    }

    [Fact]
    public void A_win_is_paid_once_when_the_scene_is_left_even_after_a_loss()
    {
        using GameRun run = new GameRun().Boot(2);
        var totals = new List<int>();
        ProgressObserver.Instance!.AddCurrency(CurrencyType.Money, 15);
        // Subscribed after the 15 coins are added, so the list holds only what the wins cause.
        ProgressObserver.Instance.CoinsCountCountChanged += totals.Add;
        LevelController.Instance!.WinLevel();
        LevelController.Instance.DefeetLevel();
        // Kept because Instance may be another manager after the reload. Calling Save on this one
        // again must not pay a second time.
        CollectManager won = CollectManager.Instance!;

        LevelController.Instance.RestrtLevel();
        run.Frames(2);
        won.Save();

        // 15 owned plus the level 2 reward of 60, raised in one step. The second win below adds
        // another 60, giving 135.
        Assert.Equal(new[] { 75 }, totals);
        // The reloaded level's coin counter shows the paid reward and keeps it as the count shown.
        Assert.Equal(75f, ProgressObserver.Instance.PastCounsCount);
        Assert.Contains("\"PastCounsCount\":75,", run.FileText("_Progress.json"));
        Assert.Contains("\"_coinsCount\":75}", run.FileText("_Progress.json"));

        // The reloaded level is a new round: winning it again pays again.
        LevelController.Instance.WinLevel();
        LevelController.Instance.RestrtLevel();
        run.Frames(1);
        Assert.Equal(new[] { 75, 135 }, totals);
    }

    [Fact]
    public void A_level_left_without_a_win_pays_nothing()
    {
        using GameRun run = new GameRun().Boot();
        LevelController.Instance!.DefeetLevel();
        LevelController.Instance.RestrtLevel();
        run.Frames(1);

        Assert.Equal(0, ProgressObserver.Instance!.CoinsCount);
        Assert.Contains("\"_coinsCount\":0}", run.FileText("_Progress.json"));
    }

    [Fact]
    public void Quitting_after_a_win_pays_the_reward()
    {
        // The test owns this folder, so the finally block disposes the run first and then deletes
        // the folder.
        var run = new GameRun(Path.Combine(Path.GetTempPath(), "ragblade-quit-" + Guid.NewGuid().ToString("N")));
        try
        {
            run.Boot();
            LevelController.Instance!.WinLevel();
            run.Host.Shutdown();
            Assert.Contains("\"_coinsCount\":50}", run.FileText("_Progress.json"));
        }
        finally
        {
            run.Dispose();
            Directory.Delete(run.DataFolder, recursive: true);
        }
    }
}
