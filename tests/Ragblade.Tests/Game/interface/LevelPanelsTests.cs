/*
 * Plays a level on the headless host and checks what its interface shows: win and lose panels,
 * restart buttons, coin counter, shop row, progress bar and vibration switch. The tests start a
 * level through ShopLevel or GameRun, act by calling the controllers or by sending pointer and key
 * input, run frames, and then read the components. Static instances such as
 * LevelController.Instance belong to the running level, so they are read after it has been made.
 * Private fields are reached by name through Get, Set and SetField, so renaming such a field
 * breaks a test only when it runs. The last test needs no level and builds its switch in a bare
 * world.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Input;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.core;
using Ragblade.Tests.Game.shop;
using Progress;

namespace Ragblade.Tests.Game.@interface;

/// <summary>The panels and counters around a level, on level 1's real interface.</summary>
public class LevelPanelsTests
{
    private static UIText TextAt(ShopLevel level, string path) =>
        level.Run.Runtime.FindFirst<FinishPanel>()!.Transform.Root.Find(path)!.SceneObject.GetComponent<UIText>()!;

    [Fact]
    public void On_level_7_the_titles_read_its_number()
    {
        using var level = new ShopLevel(lastLevel: 7);
        Assert.Equal("LEVEL 7", level.Run.Runtime.FindFirst<TopLevelNumber>()!.GetComponent<UIText>()!.Text);
        Assert.Equal("7", level.Run.Runtime.FindFirst<LevelNumber>()!.GetComponent<UIText>()!.Text);

        LevelController.Instance!.WinLevel();
        FinishPanel panel = level.Run.Runtime.FindFirst<FinishPanel>()!;
        // The panel comes up WinPanelDelay seconds after the win. The delay is turned into frames
        // at 60 a second and rounded up, with ten more as margin.
        level.Run.Frames((int)MathF.Ceiling(panel.WinPanelDelay * 60f) + 10);
        Transform win = panel.Transform.Find("Win Panel")!;
        Assert.True(win.SceneObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 7 COMPLETED!", win.Find("Title")!.SceneObject.GetComponent<UIText>()!.Text);
        // The expected reward is read from the manager, so the check holds whatever coins the
        // level gives.
        Assert.Equal("+" + CollectManager.Instance!.TotalCoins, win.Find("Reward")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.Equal("x0", win.Find("Kills/Count")!.SceneObject.GetComponent<UIText>()!.Text);
        // The win came from a direct call with nothing killed, so the kill count reads x0 and the
        // row for bosses stays hidden.
        Assert.False(win.Find("Bosses")!.SceneObject.ActiveSelf);

        // Called directly after the win, which is enough to check the title without playing a
        // defeat.
        panel.ShowLose();
        Assert.Equal("LEVEL 7 FAILED", panel.Transform.Find("Lose Panel/Title")!.SceneObject.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_won_level_shows_the_gates_confetti_in_view_before_the_win_panel_and_its_shade_come_up()
    {
        using var level = new ShopLevel();
        level.Run.Frames(60);
        FinishPanel panel = level.Run.Runtime.FindFirst<FinishPanel>()!;
        SceneObject win = panel.Transform.Find("Win Panel")!.SceneObject;
        SceneObject shade = panel.Transform.Find("Shade")!.SceneObject;
        FinishGate gate = GeneralObjects.Instance!.FinishGate!;
        ParticleEffect[] confetti = gate.GetComponentsInChildren<ParticleEffect>().ToArray();
        Camera camera = CameraContolller.Instance!.Camera!;
        Assert.NotEmpty(confetti);

        // The gate brought to the hero where he stands: his touch wins.
        gate.Transform.Position = GeneralObjects.Instance.PlayerCharacter!.Transform.Position;
        level.Run.Frames(3);
        Assert.True(gate.IsFinished);
        int delayFrames = (int)(panel.WinPanelDelay * 60f);
        // Guards the loop below: with a short delay it would run few or no rounds, and its checks
        // would pass without having looked at anything.
        Assert.True(delayFrames >= 60, $"the win panel comes up {panel.WinPanelDelay} s after the win");
        int mostInView = 0;
        // Starts at 3 because three frames have run since the gate was moved, and stops two frames
        // early so that rounding of the delay cannot make the panel's own arrival fail the test.
        for (int frame = 3; frame < delayFrames - 2; frame++)
        {
            Assert.False(win.ActiveInHierarchy, $"the win panel is up {frame} frames after the win");
            Assert.False(shade.ActiveInHierarchy, $"the shade is up {frame} frames after the win");
            int inView = 0;
            foreach (ParticleEffect effect in confetti)
                foreach (Particle p in effect.Particles)
                {
                    Vector3 s = camera.WorldToScreenPoint(p.Position);
                    // A positive Z means in front of the camera; without that test, points behind
                    // it could project into the screen area as well. The bounds are those of a
                    // 540x960 screen.
                    if (s.Z > 0f && s.X >= 0f && s.X <= 540f && s.Y >= 0f && s.Y <= 960f) inView++;
                }
            // Keeps the best single frame, not a sum, so the 100 pieces asked for below must be in
            // view at the same moment.
            mostInView = Math.Max(mostInView, inView);
            level.Run.Frames(1);
        }
        Assert.True(mostInView >= 100, $"at most {mostInView} confetti pieces were in view before the panel");

        level.Run.Frames(10);
        Assert.True(win.ActiveInHierarchy);
        Assert.True(shade.ActiveInHierarchy);
    }

    /// <summary>
    /// Once the level is lost the shade comes down over the whole play view, the arrows to enemies left off the
    /// screen too: the interface draws in the order of its tree, and every shown arrow comes before the shade.
    /// </summary>
    [Fact]
    public void The_lose_panels_shade_lies_over_the_arrows_to_enemies_off_the_screen()
    {
        using var run = new GameRun().StartLevelAlone(1);
        run.Frames(30);
        LevelController.Instance!.StartGameView();
        run.Frames(60);
        LevelController.Instance.DefeetLevel();
        run.Frames(60);
        FinishPanel panel = run.Runtime.FindFirst<FinishPanel>()!;
        Transform shade = panel.Transform.Find("Shade")!;
        Assert.True(shade.SceneObject.ActiveInHierarchy, "the shade is not up");
        // Arrows that are inactive or not shown are left out, since their place in the tree says
        // nothing about what is seen. The count is checked next, because an empty list would let
        // the loop pass.
        List<Arrow> shown = run.Runtime.FindAll<Arrow>().Where(a => a.SceneObject.ActiveInHierarchy && a.IsShown).ToList();
        Assert.True(shown.Count > 0, "no arrow shows after the loss");

        var order = new List<Transform>();
        Walk(shade.Root, order);
        int under = order.IndexOf(shade);
        // IndexOf gives -1 for an arrow outside the shade's tree. The lower bound turns that into
        // a failure, where a plain "less than" would have accepted it.
        foreach (Arrow arrow in shown)
            Assert.True(order.IndexOf(arrow.Transform) is >= 0 and var at && at < under, $"{arrow.Name} is drawn over the shade");

        // Lists a parent before its children and siblings by index, which is the drawing order. A
        // root with children A (holding B) and Shade gives root 0, A 1, B 2, Shade 3, so B is
        // drawn under the shade.
        static void Walk(Transform t, List<Transform> order)
        {
            order.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), order);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void A_lost_level_always_offers_restart_on_screen(int width, int height)
    {
        using var level = new ShopLevel();
        level.Run.Host.Resize(width, height);
        // Gives the layout time to follow the new window size before the level is lost.
        level.Run.Frames(2);
        LevelController.Instance!.DefeetLevel();
        level.Run.Frames(60);
        FinishPanel panel = level.Run.Runtime.FindFirst<FinishPanel>()!;
        Transform restart = panel.Transform.Find("Lose Panel/Restart Button")!;
        Assert.True(restart.SceneObject.ActiveInHierarchy);
        RectF r = restart.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        // The whole rectangle must be on the screen, not just its centre, which is the point
        // tapped below.
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"restart at {r} on {width}x{height}");
        Assert.True(r.Width > 80, $"restart only {r.Width} pixels wide");

        level.Tap(r.Center);
        level.Run.Frames(3);
        // The first message is skipped, so a load line in that place cannot pass for the restart.
        Assert.Contains("Scene 'Level 1' loaded", level.Run.Messages.Skip(1));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_round_icon_in_play_restarts_the_level_without_flinging_the_hero(int width, int height)
    {
        using var level = new ShopLevel();
        level.Run.Host.Resize(width, height);
        level.Run.Frames(2);
        Transform icon = level.Run.Runtime.FindFirst<PausePanel>()!.Transform.Find("Restart Button")!;
        UIRect rect = icon.SceneObject.GetComponent<UIRect>()!;
        RectF before = rect.ScreenRect;
        // The icon waits beyond the left edge, so its right side is at or below zero until the
        // level starts.
        Assert.True(before.X + before.Width <= 0f, $"the icon shows at {before} before the level starts");

        // A fling across the middle of the screen starts the level, and the icon slides in at the top left.
        var from = new Vector2(width * 0.5f, height * 0.45f);
        // Press, move and release are each followed by frames, so the game sees a drag over time
        // and not a single jump. The drag covers a fifth of the width, which scales the fling with
        // the screen.
        level.Run.Host.PressPointer(from);
        level.Run.Frames(1);
        level.Run.Host.MovePointer(from + new Vector2(width * 0.2f, 0f));
        level.Run.Frames(1);
        level.Run.Host.ReleasePointer(from + new Vector2(width * 0.2f, 0f));
        level.Run.Frames(60);
        Assert.True(LevelController.Instance!.LevelIsStarted);
        RectF r = rect.ScreenRect;
        // Y grows upwards here, so the top left corner means a low X and a high Y: on 540x960 the
        // icon must end by X 135 and start at Y 720 or above.
        Assert.True(r.X >= 0 && r.X + r.Width <= width * 0.25f && r.Y >= height * 0.75f && r.Y + r.Height <= height,
            $"the icon at {r} on {width}x{height}");

        int presses = 0;
        // Subscribed after the fling, so it counts presses from the tap on the icon alone. Zero
        // shows that the button kept the tap from the input that flings the hero.
        InputPanel.Instance!.TapDown += () => presses++;
        int loads = level.Run.Messages.Count(m => m == "Scene 'Level 1' loaded");
        level.Tap(r.Center);
        level.Run.Frames(3);
        Assert.Equal(0, presses);
        // Compared with the count taken before the tap, so exactly one reload is accepted; a
        // double restart fails too.
        Assert.Equal(loads + 1, level.Run.Messages.Count(m => m == "Scene 'Level 1' loaded"));
        Assert.False(LevelController.Instance!.LevelIsStarted);
    }

    [Fact]
    public void A_finger_held_down_when_the_level_ends_leaves_no_slow_motion()
    {
        using var level = new ShopLevel();
        var at = new Vector2(270, 500);
        // A fling up, then a press held in the air: aiming there slows time.
        level.Run.Host.PressPointer(at);
        level.Run.Frames(2);
        level.Run.Host.MovePointer(at + new Vector2(40, 200));
        level.Run.Frames(2);
        level.Run.Host.ReleasePointer(at + new Vector2(40, 200));
        level.Run.Frames(8);
        level.Run.Host.PressPointer(at);
        level.Run.Frames(2);
        level.Run.Host.MovePointer(at + new Vector2(60, 60));
        level.Run.Frames(30);
        // Makes sure time really is slowed before the level ends; otherwise the final check would
        // hold without testing anything.
        Assert.True(Time.TimeScale < 0.5f, $"aiming runs at {Time.TimeScale}");
        // The pointer is still held down here and is not released afterwards, so normal time has
        // to come back from the end of the level and not from a release.
        LevelController.Instance!.DefeetLevel();
        level.Run.Frames(30);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_coin_counter_counts_down_in_its_decrease_colour_and_ends_at_rest()
    {
        using var level = new ShopLevel(coins: 100);
        CoinsAmount counter = level.Run.Runtime.FindFirst<CoinsAmount>()!;
        UIText text = (UIText)counter.Get("_text")!;
        Assert.Equal("100", text.Text);
        var decrease = (Vector4)counter.Get("_decreaseColor")!;

        level.Progress.AddCurrency(CurrencyType.Money, -40);
        level.Run.Frames(15);
        int shown = int.Parse(text.Text);
        // A quarter of a second after 100 drops to 60 the text must be strictly between the two,
        // which shows a running count and not a jump.
        Assert.InRange(shown, 61, 99);
        Assert.True(Vector4.Distance(text.Color, decrease) < 0.05f, $"colour {text.Color}");

        level.Run.Frames(90);
        Assert.Equal("60", text.Text);
        Assert.Equal((Vector4)counter.Get("_defaultColor")!, text.Color);
    }

    /// <summary>
    /// The step is the time between redraws: 0.05 s is three frames, and 0 is the edge case where a
    /// wait of no length must neither stall the count nor stop it short of 10 + 25 = 35.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void The_count_ends_at_the_new_value_whatever_the_redraw_step(float step)
    {
        using var level = new ShopLevel(coins: 10);
        CoinsAmount counter = level.Run.Runtime.FindFirst<CoinsAmount>()!;
        counter.Set("_stepDuration", step);
        level.Progress.AddCurrency(CurrencyType.Money, 25);
        level.Run.Frames(120);
        Assert.Equal("35", ((UIText)counter.Get("_text")!).Text);
        Assert.Equal((Vector4)counter.Get("_defaultColor")!, ((UIText)counter.Get("_text")!).Color);
    }

    [Fact]
    public void The_counter_runs_from_the_count_last_shown_and_stays_still_when_they_agree()
    {
        // Makes a save with 90 coins whose last shown count is 30. Replace matches the exact text,
        // so a change in how the JSON is written would leave the save as it was.
        string behind = GameRun.NewProgressJson(coins: 90).Replace("\"PastCounsCount\":0", "\"PastCounsCount\":30");
        using (var level = new ShopLevel(progress: behind))
        {
            CoinsAmount counter = level.Run.Runtime.FindFirst<CoinsAmount>()!;
            // The upper bound of 89 shows the count is still under way when the level is ready;
            // the lower bound shows it did not begin from zero.
            Assert.InRange(counter.CurrentCount, 30f, 89f);
            level.Run.Frames(120);
            Assert.Equal("90", ((UIText)counter.Get("_text")!).Text);
            // The saved count has caught up with the coins, so the next level would have nothing
            // left to count.
            Assert.Equal(90f, level.Progress.PastCounsCount);
        }
        // The block above has disposed of its level before this one is made. Here both counts are
        // 90, so the counter must begin at its end value and in its resting colour.
        using (var level = new ShopLevel(coins: 90))
        {
            CoinsAmount counter = level.Run.Runtime.FindFirst<CoinsAmount>()!;
            Assert.Equal(90f, counter.CurrentCount);
            Assert.Equal((Vector4)counter.Get("_defaultColor")!, ((UIText)counter.Get("_text")!).Color);
        }
    }

    [Fact]
    public void The_level_view_closes_the_shop_row_removes_it_once_and_W_after_that_does_nothing()
    {
        using var level = new ShopLevel();
        // The W key is a development key, so the switch has to be on for the presses in this test
        // to mean anything.
        level.Run.Runtime.DevelopmentKeys = true;
        level.OpenShop();
        ScrollRectSelector row = level.Row;
        // While the row is there, W closes it.
        level.Run.Host.TapKey(Key.W);
        level.Run.Frames(3);
        Assert.True(row.IsHidden);
        row.SetPadding(true);
        level.Run.Frames(30);
        LevelController.Instance!.StartGameView();
        // The second call comes while the first is still closing the row, and must not start a
        // second removal.
        LevelController.Instance.StartGameView();
        level.Run.Frames(5);
        Assert.True(row.IsHidden);
        level.Run.Frames(150);
        Assert.True(row.IsDestroyed);
        // The row is destroyed by now, so a key handler still holding on to it would leave a
        // complaint in the messages searched below.
        level.Run.Host.TapKey(Key.W);
        level.Run.Frames(3);
        Assert.DoesNotContain(level.Run.Messages, m => m.Contains("Exception") || m.Contains("destroyed"));
    }

    [Fact]
    public void The_progress_marker_starts_at_the_start_reaches_the_gate_and_never_goes_back()
    {
        using var level = new ShopLevel();
        SceneObject gateObject = SceneObject.Create("Test Gate");
        var gate = gateObject.AddComponent<FinishGate>();
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        // Ten units is the full way in this test, so the expected progress is 1 - distance / 10.
        // The gate is moved instead of the hero, which changes the distance without touching his
        // movement.
        gateObject.Transform.Position = hero.Transform.Position + new Vector3(10f, 0f, 0f);
        // Writes the storage behind the FinishGate property, so the panel measures to the test's
        // gate and not to the level's own.
        GameRun.SetField(GeneralObjects.Instance, "<FinishGate>k__BackingField", gate);
        ProgressPanel panel = level.Run.Runtime.FindFirst<ProgressPanel>()!;

        LevelController.Instance!.StartGameView();
        level.Run.Frames(40);
        Assert.Equal(0f, panel.Progress, 2);
        var marker = (UIRect)panel.Get("_moveObject")!;
        var start = (UIRect)panel.Get("_startPoint")!;
        Assert.Equal(start.Transform.Position.X, marker.Transform.Position.X, 1);

        gateObject.Transform.Position = hero.Transform.Position + new Vector3(2.5f, 0f, 0f);
        level.Run.Frames(2);
        // With 2.5 of 10 units left the progress is 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, panel.Progress, 2);
        gateObject.Transform.Position = hero.Transform.Position + new Vector3(8f, 0f, 0f);
        level.Run.Frames(2);
        // At 8 units the plain formula would give 0.2, but the bar keeps the furthest point
        // reached.
        Assert.Equal(0.75f, panel.Progress, 2);
        gateObject.Transform.Position = hero.Transform.Position;
        level.Run.Frames(2);
        Assert.Equal(1f, panel.Progress, 3);
        var end = (UIRect)panel.Get("_endPoint")!;
        Assert.Equal(end.Transform.Position.X, marker.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData("hero at the gate")]
    [InlineData("no gate")]
    [InlineData("no marker picture")]
    public void The_progress_bar_never_gives_a_NaN_and_hides_when_it_has_nothing_to_show(string setup)
    {
        using var level = new ShopLevel();
        PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
        ProgressPanel panel = level.Run.Runtime.FindFirst<ProgressPanel>()!;
        var bar = panel.GetComponent<UIMoveTween>()!;
        if (setup == "no gate") GameRun.SetField(GeneralObjects.Instance!, "<FinishGate>k__BackingField", null);
        else
        {
            SceneObject gateObject = SceneObject.Create("Test Gate");
            // With the gate on the hero the full way is zero, and dividing the way covered by it
            // would give 0 / 0, a NaN. The "no marker picture" case shares this gate and differs
            // only in the sprite removed below.
            gateObject.Transform.Position = hero.Transform.Position;
            GameRun.SetField(GeneralObjects.Instance, "<FinishGate>k__BackingField", gateObject.AddComponent<FinishGate>());
        }
        if (setup == "no marker picture") ((SerializableDictionary<WeaponSkinType, Sprite>)panel.Get("_skinSpritePeirs")!).RemoveAtKey(WeaponSkinType.Skin1);

        LevelController.Instance!.StartGameView();
        level.Run.Frames(40);
        Vector3 marker = ((UIRect)panel.Get("_moveObject")!).Transform.Position;
        Assert.True(float.IsFinite(marker.X) && float.IsFinite(marker.Y));
        // Only the case with both a gate and a picture may show the bar; the other two must leave
        // it hidden.
        Assert.Equal(setup == "hero at the gate", bar.IsShown);
        if (setup == "hero at the gate") Assert.Equal(1f, panel.Progress);
    }

    [Fact]
    public void The_vibration_switch_flips_the_setting_and_its_picture()
    {
        using var level = new ShopLevel();
        VibrateButton button = level.Run.Runtime.FindFirst<VibrateButton>()!;
        var image = (UIImage)button.Get("_vibrateImage")!;
        Assert.Same(button.Get("_vibrate"), image.Sprite);
        level.Tap(ShopLevel.CentreOf(button.GetComponent<UIRect>()!));
        // One tap has to change both the live settings and the saved progress, or the choice would
        // be lost in one of them.
        Assert.False(GameSettings.Settings!.Vibrate);
        Assert.False(level.Progress.Vibrate);
        Assert.Same(button.Get("_noVibrate"), image.Sprite);
    }

    [Fact]
    public void The_vibration_switch_without_published_settings_keeps_to_the_saved_switch()
    {
        var world = new Ragblade.Tests.Engine.TestWorld();
        // Empties the static settings through the property's non-public setter, since a level run
        // earlier may have filled them. The null is wrapped in an array because Invoke takes a
        // bare null as "no arguments".
        typeof(GameSettings).GetProperty(nameof(GameSettings.Settings))!.GetSetMethod(nonPublic: true)!.Invoke(null, new object?[] { null });
        var on = new Sprite("On");
        var off = new Sprite("Off");
        SceneObject obj = SceneObject.Create("Vibrate");
        var image = obj.AddComponent<UIImage>();
        VibrateButton button = obj.AddComponent<VibrateButton>().Set("_vibrateImage", image).Set("_vibrate", on).Set("_noVibrate", off);
        world.Frames(1);
        // With no settings to flip, the press must neither throw nor change the picture.
        button.SetVibration();
        world.Frames(1);
        Assert.Same(on, image.Sprite);
    }
}
