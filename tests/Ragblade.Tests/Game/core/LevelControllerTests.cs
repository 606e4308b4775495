/*
 * Checks which events the level controller raises, in what order, and when the scene load that
 * follows takes place. Tests boot the real game, or load one level alone to do without a level
 * manager, then call the controller directly or from inside a frame through FrameHook. A load
 * replaces the controller, so tests that need the earlier one keep a reference to it. Delays are
 * counted in frames of 1/60 s.
 */
using GameController;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Game.core;

public class LevelControllerTests
{
    /// <summary>
    /// Subscribes to the controller's events and returns a live list that grows in the order they
    /// are raised. It stays tied to this controller, so events of the one made by a later load are
    /// not recorded.
    /// </summary>
    private static List<string> Record(LevelController c)
    {
        var events = new List<string>();
        c.GameViewShown += () => events.Add("GameViewShown");
        c.LevelStarted += () => events.Add("LevelStarted");
        c.LevelWin += () => events.Add("LevelWin");
        c.LevelFailed += () => events.Add("LevelFailed");
        c.LevelRestarted += () => events.Add("LevelRestarted");
        c.LevelFinish += () => events.Add("LevelFinish");
        return events;
    }

    [Theory]
    [InlineData(GameEvent.ShowGameView, "GameViewShown")]
    [InlineData(GameEvent.Start, "LevelStarted")]
    [InlineData(GameEvent.Win, "LevelFinish,LevelWin")]
    [InlineData(GameEvent.Lose, "LevelFinish,LevelFailed")]
    [InlineData(GameEvent.Restart, "LevelRestarted")]
    [InlineData(GameEvent.Pause, "")]
    [InlineData(GameEvent.NextLevel, "")]
    public void Each_button_event_raises_its_level_events_in_order(GameEvent gameEvent, string expected)
    {
        using GameRun run = new GameRun().Boot();
        LevelController controller = LevelController.Instance!;
        List<string> events = Record(controller);

        controller.CallEvent(gameEvent);

        // An empty list joins to an empty string, which is how the pause and next level cases
        // state that nothing was raised.
        Assert.Equal(expected, string.Join(",", events));
        // Only restart asks for a load at once; next level waits for its delay, pause binds nothing.
        Assert.Equal(gameEvent == GameEvent.Restart, run.Runtime.Scenes.HasPendingLoad);
    }

    [Fact]
    public void Game_view_is_shown_before_the_level_counts_as_started()
    {
        using GameRun run = new GameRun().Boot();
        LevelController controller = LevelController.Instance!;
        var seen = new List<bool>();
        // Reads the flag from inside the event, so it records what a listener would see at that
        // moment. StartLevel alone leaves it false; the first view is heard before it turns true,
        // and the second after.
        controller.GameViewShown += () => seen.Add(controller.LevelIsStarted);

        controller.StartLevel();
        Assert.False(controller.LevelIsStarted);
        controller.StartGameView();
        controller.StartGameView();

        Assert.Equal(new[] { false, true }, seen);
        Assert.True(controller.LevelIsStarted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_is_heard_by_the_old_scene_and_the_reload_happens_at_the_end_of_the_frame(bool withBootScene)
    {
        using GameRun run = withBootScene ? new GameRun().Boot() : new GameRun().StartLevelAlone(2);
        string scene = run.ActiveScene;
        LevelController old = LevelController.Instance!;
        bool heardWhileAlive = false;
        // Checked inside the handler: when the event is raised the load must already be requested,
        // but the old controller must not yet be destroyed.
        old.LevelRestarted += () => heardWhileAlive = !old.IsDestroyed && run.Runtime.Scenes.HasPendingLoad;
        // Stays at -1 if the hook never runs, which the later check would catch.
        int frameOfCall = -1;
        FrameHook.Next(() => { frameOfCall = Time.FrameCount; old.RestrtLevel(); Assert.False(old.IsDestroyed); });

        run.Frames(1);

        Assert.True(heardWhileAlive);
        Assert.True(frameOfCall >= 0);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, LevelController.Instance);
        // The scene name is unchanged while the controller is a new object, so the same level was
        // really loaded again.
        Assert.Equal(scene, run.ActiveScene);
    }

    [Fact]
    public void Next_level_with_no_delay_loads_no_earlier_than_the_next_frame()
    {
        using GameRun run = new GameRun().Boot();
        // Even with no delay the request made during the first frame is not carried out in it; the
        // level changes in the second.
        GameRun.SetField(LevelController.Instance!, "_waitDarkPanelDelay", 0f);
        FrameHook.Next(() => LevelController.Instance!.NextLevel());

        run.Frames(1);
        Assert.Equal("Level 1", run.ActiveScene);
        run.Frames(1);
        Assert.Equal("Level 2", run.ActiveScene);
    }

    [Fact]
    public void Time_scale_zero_holds_the_move_delay()
    {
        using GameRun run = new GameRun().Boot();
        Time.TimeScale = 0f;
        LevelController.Instance!.NextLevel();
        // Four seconds of frames, eight times the delay, so a delay counted in real time would
        // have ended long before.
        run.Frames(240);
        Assert.Equal("Level 1", run.ActiveScene);

        Time.TimeScale = 1f;
        // The content's delay is 0.5 s: 30 frames of 1/60 s, plus the frame of the load.
        run.Frames(29);
        Assert.Equal("Level 1", run.ActiveScene);
        run.Frames(2);
        Assert.Equal("Level 2", run.ActiveScene);
    }

    [Fact]
    public void A_second_next_level_request_during_the_delay_does_not_skip_a_level()
    {
        using GameRun run = new GameRun().Boot();
        // Two taps in one frame would otherwise both end their delay in the same frame and count twice.
        LevelController.Instance!.NextLevel();
        LevelController.Instance!.NextLevel();
        run.Frames(10);
        LevelController.Instance!.NextLevel();
        // Enough frames for several delays in a row, so an extra request that was still queued
        // would show up as level 3 or beyond.
        run.Frames(120);

        Assert.Equal("Level 2", run.ActiveScene);
        Assert.Equal(2, LevelManager.Instance!.LevelNum);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_level_manager_moving_level_reloads_the_active_scene_and_raises_restart(bool next)
    {
        using GameRun run = new GameRun().StartLevelAlone(2);
        // Loading the level alone leaves out the boot scene, and with it the level manager that
        // would otherwise choose the next number.
        LevelController old = LevelController.Instance!;
        List<string> events = Record(old);
        if (next) old.NextLevel(); else old.PastLevel();

        // 40 frames outlast the half-second delay of 30. Both directions must then come down to a
        // single restart event and a reload of the same scene.
        run.Frames(40);

        Assert.Equal(new[] { "LevelRestarted" }, events);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Level 2", run.ActiveScene);
    }
}
