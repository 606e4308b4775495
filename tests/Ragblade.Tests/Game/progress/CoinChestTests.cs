/*
 * Plays the coin chest of level 2 frame by frame and checks what it pays into ProgressObserver and
 * what reaches the saved JSON. Every test boots level 2 in its own GameRun, finds the chest with
 * Chest, opens it and lets frames pass, because coins are credited over time and not by Collect
 * itself. Expected totals come from the chest's own price and count, so they follow the level's
 * data. Private members are reached by name through Get, Set and reflection, so renaming one in
 * the game breaks these tests only when they run.
 */
using GameController;
using Progress;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.progress;

/// <summary>Level 2's coin chest in the real game on the headless host, opened, left, reloaded and given damaged files.</summary>
public class CoinChestTests
{
    /// <summary>
    /// The key under which the chest is recorded in 2.json. The damaged file in the last test
    /// spells the same id out, so both must change together.
    /// </summary>
    private const string ChestId = "west-chest";

    /// <summary>
    /// Takes the first chest found under the roots of the active scene and throws when there is
    /// none. The result belongs to that scene, so a test has to call this again after a reload.
    /// </summary>
    private static CoinsCase Chest(GameRun run)
    {
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
            if (root.GetComponentInChildren<CoinsCase>() is CoinsCase chest) return chest;
        throw new InvalidOperationException("no chest in " + run.ActiveScene);
    }

    /// <summary>
    /// Inactive objects are included, so coins and arrows that are switched off are found as well.
    /// </summary>
    private static List<T> All<T>(GameRun run) where T : class
    {
        var found = new List<T>();
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects) found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return found;
    }

    private static int Coins => ProgressObserver.Instance!.CoinsCount;

    [Fact]
    public void An_opened_chest_is_recorded_at_once_and_its_coins_are_credited_one_by_one_as_they_reach_the_counter()
    {
        using var run = new GameRun().Boot(2);
        CoinsCase chest = Chest(run);
        int price = (int)chest.Get("_coinPrice")!, count = (int)chest.Get("_coinsCount")!;
        // With a single coin, paying one by one would look the same as paying all at once.
        Assert.True(count > 1);
        chest.Collect();
        // No frame has run since Collect, so the record must have been written inside that call,
        // while the credited coins are still 0.
        Assert.Contains($"\"_keys\":[\"{ChestId}\"],\"_values\":[true]", run.FileText("2.json"));
        Assert.Equal(0, Coins);
        var seen = new SortedSet<int>();
        // Steps one frame at a time so that each total is seen. Two coins credited in the same
        // frame would leave a gap in the set and fail the comparison below.
        for (int i = 0; i < 400; i++)
        {
            run.Frames(1);
            seen.Add(Coins);
            // Each credited coin is saved with the shown total, so the next counter does not count it again.
            Assert.Equal(Coins, (int)ProgressObserver.Instance!.PastCounsCount);
        }
        Assert.Equal(price * count, Coins);
        // The set drops repeats and sorts, so hundreds of frames shrink to the distinct totals.
        // With a price of 10 and 3 coins it would have to be exactly 0, 10, 20, 30.
        Assert.Equal(Enumerable.Range(0, count + 1).Select(k => k * price), seen);
        Assert.Contains($"\"_coinsCount\":{price * count}", run.FileText("_Progress.json"));
        // Opened again (touched, or collected by anything), it gives nothing more.
        chest.Collect();
        // A second payment would also arrive coin by coin, so the total is compared only after the
        // coins have had time to land.
        run.Frames(300);
        Assert.Equal(price * count, Coins);
    }

    [Fact]
    public void Coins_still_flying_when_the_level_is_left_are_credited_once_and_the_reopened_level_shows_the_chest_taken()
    {
        using var run = new GameRun().Boot(2);
        CoinsCase chest = Chest(run);
        int total = (int)chest.Get("_coinPrice")! * (int)chest.Get("_coinsCount")!;
        chest.Collect();
        run.Frames(70); // some coins in the air, some still waiting in the chest
        // Proves that payment was unfinished when the level was left; otherwise the full total
        // below would say nothing about the reload.
        Assert.True(Coins < total);
        LevelManager.Instance!.ReloadLevel();
        run.Frames(3);
        Assert.Equal(total, Coins);
        Assert.Contains($"\"_coinsCount\":{total}", run.FileText("_Progress.json"));

        CoinsCase again = Chest(run);
        // A different object means the collected state below was restored from saved data and not
        // left over from the chest opened earlier.
        Assert.NotSame(chest, again);
        Assert.True(again.IsCollected);
        // This call is what gives an unopened chest its arrow, so without it the null check would
        // pass for any chest.
        LevelController.Instance!.StartGameView();
        run.Frames(5);
        Assert.Null(again.OffScreenArrow); // a taken chest is not pointed at
        again.Collect();
        run.Frames(300);
        Assert.Equal(total, Coins);
    }

    [Fact]
    public void Only_the_heros_blade_opens_a_chest_and_it_throws_no_more_coins_than_it_has_launch_points()
    {
        using var run = new GameRun().Boot(2);
        CoinsCase chest = Chest(run);
        int price = (int)chest.Get("_coinPrice")!;
        var points = (List<Transform>)chest.Get("_points")!;
        // Shortens the chest's own list in place, before it opens. With 3 points left and 5 coins
        // asked for, 3 coins are paid: at a price of 10 that is 30, not 50. RemoveRange throws if
        // the level has fewer than 3 points.
        points.RemoveRange(3, points.Count - 3);
        chest.Set("_coinsCount", 5);
        // The handler is not public, so it is invoked by reflection, which lets the test choose
        // exactly which collider touches the chest.
        var touch = typeof(CoinsCase).GetMethod("OnCollision", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        Ragblade.Engine.Physics.Collider body = hero.SceneObject.GetComponentsInChildren<PlayerBone>()[0].GetComponent<Ragblade.Engine.Physics.Collider>()!;
        Ragblade.Engine.Physics.Collider blade = hero.SceneObject.GetComponentsInChildren<PlayerDamageTrigger>(includeInactive: true)[0].GetComponent<Ragblade.Engine.Physics.Collider>()!;
        // The body has to touch first: once the blade has opened the chest, IsCollected stays true
        // and the refusal could not be seen.
        touch.Invoke(chest, new object[] { body, true, chest.Transform.Position });
        Assert.False(chest.IsCollected);
        touch.Invoke(chest, new object[] { blade, true, chest.Transform.Position });
        Assert.True(chest.IsCollected);
        run.Frames(400);
        Assert.Equal(3 * price, Coins);
    }

    [Fact]
    public void Quitting_while_coins_fly_credits_them()
    {
        // A folder chosen here lets the test read the progress file after the run has been
        // disposed.
        string folder = Path.Combine(Path.GetTempPath(), "ragblade-chest-" + Guid.NewGuid().ToString("N"));
        try
        {
            int total;
            using (var run = new GameRun(folder).Boot(2))
            {
                CoinsCase chest = Chest(run);
                total = (int)chest.Get("_coinPrice")! * (int)chest.Get("_coinsCount")!;
                chest.Collect();
                run.Frames(100);
                Assert.True(Coins < total);
            }
            // Read after the using block has ended the run, so coins still flying at frame 100
            // must have been credited and saved on the way out.
            Assert.Contains($"\"_coinsCount\":{total}", File.ReadAllText(Path.Combine(folder, "_Progress.json")));
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    [Fact]
    public void The_view_shown_twice_gives_the_chest_one_arrow()
    {
        using var run = new GameRun().Boot(2);
        CoinsCase chest = Chest(run);
        int before = All<Arrow>(run).Count;
        LevelController.Instance!.StartGameView();
        run.Frames(2);
        Arrow arrow = chest.OffScreenArrow!;
        Assert.NotNull(arrow);
        LevelController.Instance!.StartGameView();
        run.Frames(2);
        Assert.Same(arrow, chest.OffScreenArrow);
        // Counts by target, hidden arrows included, because the chest could still hold its first
        // arrow while a second one pointed at it.
        Assert.Equal(1, All<Arrow>(run).Count(a => a.Target == chest.Transform));
        chest.Collect();
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Coins_that_do_not_bob_jump_straight_to_the_counter_with_finite_positions()
    {
        using var run = new GameRun().Boot(2);
        CoinsCase chest = Chest(run);
        List<Coin2D> coins = All<Coin2D>(run);
        Assert.NotEmpty(coins);
        // Set before the chest opens. Dividing by a zero duration would give NaN or infinite
        // positions, which the check in each frame would catch.
        foreach (Coin2D coin in coins) coin.Set("_freezeDuration", 0f);
        int total = (int)chest.Get("_coinPrice")! * (int)chest.Get("_coinsCount")!;
        chest.Collect();
        for (int i = 0; i < 300; i++)
        {
            run.Frames(1);
            foreach (Coin2D coin in All<Coin2D>(run))
                Assert.True(float.IsFinite(coin.Transform.Position.X) && float.IsFinite(coin.Transform.Position.Y), $"coin at {coin.Transform.Position}");
        }
        Assert.Equal(total, Coins);
    }

    [Fact]
    public void A_level_file_whose_keys_and_values_differ_in_length_is_kept_aside_and_the_chest_starts_closed()
    {
        using var run = new GameRun();
        // Well-formed JSON with two keys but one value. It is written before Boot so that the
        // level's first load meets it.
        run.WriteFile("2.json", "{\"Collected\":{\"_keys\":[\"west-chest\",\"other\"],\"_values\":[true]}}");
        run.Boot(2);
        // The two patterns overlap, so one file may be counted twice; only a sum above zero
        // matters.
        Assert.True(Directory.GetFiles(run.DataFolder, "2.json*.bad").Length + Directory.GetFiles(run.DataFolder, "2*.bad").Length > 0,
            string.Join(", ", Directory.GetFiles(run.DataFolder)));
        CoinsCase chest = Chest(run);
        run.Frames(2);
        // The damaged file said true for this chest, so a closed chest shows that nothing was
        // salvaged from it.
        Assert.False(chest.IsCollected);
        chest.Collect();
        Assert.Contains($"\"_keys\":[\"{ChestId}\"],\"_values\":[true]", run.FileText("2.json"));
    }
}
