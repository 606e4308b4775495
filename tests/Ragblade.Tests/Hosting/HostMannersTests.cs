/*
 * Runs the game on a headless host and checks what the host does around it: holding still while
 * the window is inactive, handling the function keys and fullscreen, and saving a run as a replay.
 * Apart from the clock test, each test boots a level in a GameRun, schedules input and steps
 * frames. Scripted input carries an absolute frame number and has no effect until that frame is
 * run, so Frames has to follow every key or pointer event. The outcome is read from the host, the
 * logged messages and the files in the run's data folder.
 */
using System.Numerics;
using Progress;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Hosting;

/// <summary>What the host does for the player around the game: pausing, the desktop keys, replays of a run.</summary>
public sealed class HostMannersTests
{
    /// <summary>
    /// Goes through the static GeneralObjects.Instance, so it needs a booted level and throws
    /// before there is one.
    /// </summary>
    private static Vector3 HeroPosition() => GeneralObjects.Instance!.PlayerCharacter!.Transform.Position;

    /// <summary>
    /// Schedules a drag that lasts 30 frames from the given one. Callers pass FramesRun to start it
    /// now, and have to run past the last frame for the release to happen.
    /// </summary>
    private static void Fling(HeadlessHost host, int frame)
    {
        host.Script.PointerDown(frame, 270, 400);
        host.Script.PointerMove(frame + 10, 300, 450);
        host.Script.PointerMove(frame + 20, 360, 520);
        host.Script.PointerUp(frame + 30, 360, 520);
    }

    [Fact]
    public void A_minimized_or_left_window_holds_the_game_still_and_it_goes_on_where_it_stood()
    {
        using var run = new GameRun();
        run.Boot(1);
        Fling(run.Host, run.Host.FramesRun);
        // Forty frames take the run past the release at frame 30, so the hero is in motion when
        // the window goes inactive.
        run.Frames(40);
        (int frames, float time, long steps, Vector3 hero) before =
            (run.Host.FramesRun, run.Runtime.Clock.FrameTime, run.Runtime.Clock.PhysicsStepCount, HeroPosition());

        Assert.False(run.Host.NoWindow.IsHeld);
        run.Host.NoWindow.IsInactive = true;
        run.Frames(120);

        // Frames(120) asks for 120 turns of the host, yet neither the frame count, the clock, the
        // physics steps nor the hero may have moved on.
        Assert.Equal(before, (run.Host.FramesRun, run.Runtime.Clock.FrameTime, run.Runtime.Clock.PhysicsStepCount, HeroPosition()));
        // The window was told, so that it draws the still game less often.
        Assert.True(run.Host.NoWindow.IsHeld);
        run.Host.NoWindow.IsInactive = false;
        run.Frames(5);
        Assert.False(run.Host.NoWindow.IsHeld);
        // Exactly 5 frames are added: the 120 held turns are not made up for afterwards.
        Assert.Equal(before.frames + 5, run.Host.FramesRun);
        Assert.NotEqual(before.hero, HeroPosition());
    }

    [Fact]
    public void The_first_frame_after_the_game_stood_still_is_one_frame_long_on_the_real_clock()
    {
        var clock = new RealClock();
        // The first call gives the clock a starting point, from which the sleep below would
        // otherwise be measured.
        clock.NextFrameDelta();
        // Longer than a frame: without the restart the next frame would play all of it.
        Thread.Sleep(40);
        clock.Restart();

        // The comparison is exact, because a restarted clock hands out the fixed length of 1/60 s
        // and not a measured time.
        Assert.Equal(1f / 60f, clock.NextFrameDelta());
    }

    [Fact]
    public void F3_shows_the_frame_figures_of_the_running_level()
    {
        using var run = new GameRun();
        run.Boot(1);
        Assert.False(run.Host.Keys.StatsShown);
        run.Host.TapKey(Key.F3);
        run.Frames(3);

        Assert.True(run.Host.Keys.StatsShown);
        Assert.Equal(run.Runtime.Physics.BodyCount, run.Host.Stats.Bodies);
        Assert.True(run.Host.Stats.Bodies > 10);
        // Physics steps are not tied one to one to frames, so a single frame may hold none or more
        // than one.
        Assert.InRange(run.Host.Stats.PhysicsSteps, 0, 2);
        Assert.Matches(@"^\d+ fps\nframe \d+\.\d ms\nphysics steps \d+\nbodies \d+$", run.Host.Stats.Text);

        run.Host.TapKey(Key.F3);
        run.Frames(2);
        Assert.False(run.Host.Keys.StatsShown);
    }

    [Theory]
    [InlineData(Key.F11, Key.None)]
    [InlineData(Key.Enter, Key.LeftAlt)]
    [InlineData(Key.Enter, Key.RightAlt)]
    public void F11_and_alt_enter_toggle_fullscreen_and_the_window_is_remembered(Key key, Key held)
    {
        using var run = new GameRun();
        run.Boot(1);
        int f = run.Host.FramesRun;
        // The modifier goes down on the same frame as the tap but is entered first. It is never
        // released, so it still counts for the second tap below.
        if (held != Key.None) run.Host.Script.KeyDown(f, held);
        run.Host.Script.KeyTap(f, key);
        run.Frames(3);

        Assert.True(run.Host.Window.IsFullscreen);
        // The stored size stays 540 by 960 although the window is fullscreen, so the windowed size
        // is not lost.
        Assert.Equal("{\"Width\":540,\"Height\":960,\"Fullscreen\":true,\"Volume\":1}", run.FileText(WindowSettings.FileName));
        Assert.True(WindowSettings.Load()!.Fullscreen);

        run.Host.Script.KeyTap(run.Host.FramesRun, key);
        run.Frames(3);
        Assert.False(run.Host.Window.IsFullscreen);
        Assert.False(WindowSettings.Load()!.Fullscreen);
    }

    [Fact]
    public void Enter_alone_is_no_fullscreen_key()
    {
        using var run = new GameRun();
        run.Boot(1);
        run.Host.TapKey(Key.Enter);
        run.Frames(3);

        Assert.False(run.Host.Window.IsFullscreen);
        // A toggle writes this file, so its absence shows that no toggle took place, not even one
        // that was undone.
        Assert.False(run.HasFile(WindowSettings.FileName));
    }

    [Fact]
    public void F12_without_a_window_says_why_there_is_no_screenshot()
    {
        using var run = new GameRun();
        run.Boot(1);
        run.Host.TapKey(Key.F12);
        run.Frames(2);

        Assert.Contains("Screenshot could not be saved: nothing is drawn without a window", run.Messages);
        // The reason has to reach the player on screen as well as the log.
        Assert.Contains(run.Runtime.Notices.Shown, n => n.Text.StartsWith("Screenshot could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void F9_saves_the_run_as_a_replay_that_plays_again_exactly()
    {
        string replay;
        Vector3 heroAtSave;
        int framesAtSave;
        using (var played = new GameRun())
        {
            // The recorder is attached before Boot, so that the recording also covers the frames
            // run while booting.
            played.Host.Recorder = new InputRecorder();
            played.Host.ReplayHeader = () => new[] { "level 2" };
            played.Boot(2);
            // Uneven frame times, as a real window has them.
            for (int i = 0; i < 90; i++)
            {
                ((FixedClock)played.Host.Clock).FrameTime = i % 3 == 0 ? 0.021f : 0.0149f;
                // The drag starts at turn 5 and ends 30 frames later, well inside the 90 that are
                // recorded.
                if (i == 5) Fling(played.Host, played.Host.FramesRun);
                played.Frames(1);
            }
            played.Host.TapKey(Key.F9);
            played.Frames(1);
            // Count and position are read after the frame that handled F9, so both describe the
            // same moment.
            framesAtSave = played.Host.FramesRun;
            heroAtSave = HeroPosition();
            Assert.NotNull(played.Host.Keys.LastReplay);
            // The separator at the end makes sure the file lies inside the folder and not beside
            // it under a longer name.
            Assert.StartsWith(Path.Combine(played.DataFolder, "replays") + Path.DirectorySeparatorChar, played.Host.Keys.LastReplay);
            replay = File.ReadAllText(played.Host.Keys.LastReplay!);
        }

        InputScript script = InputScript.Parse(replay, "replay.txt");
        Assert.Equal(2, script.Level);
        // A recorded F9 would make the replay save a replay of its own when played.
        Assert.DoesNotContain("F9", replay);
        using var again = new GameRun();
        again.Host.Script = script;
        again.Boot(script.Level!.Value);
        // Boot has already run some frames, so only the remainder is run to reach the frame of the
        // save.
        again.Frames(framesAtSave - again.Host.FramesRun);
        Assert.Equal(framesAtSave, again.Host.FramesRun);

        // Compared without tolerance. The uneven frame times are not set again for this run, so
        // they have to come from the replay text.
        Assert.Equal(heroAtSave, HeroPosition());
        Assert.NotEqual("Boot", again.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void F9_in_a_run_that_is_not_recorded_says_so()
    {
        using var run = new GameRun();
        run.Boot(1);
        run.Host.TapKey(Key.F9);
        run.Frames(2);

        Assert.Contains("Replay could not be saved: this run is not being recorded", run.Messages);
        // Refusing must leave nothing behind, not even an empty folder.
        Assert.False(Directory.Exists(Path.Combine(run.DataFolder, "replays")));
    }
}
