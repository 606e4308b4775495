/*
 * Presses the touch panel of a running level and checks which events it raises, in what order and
 * with what values. Level starts the game run and attaches a Recorder to the panel and the level
 * controller; Press, Release and the host's MovePointer then script the pointer, with a frame
 * after each step so that the canvas can deliver it. Each test disposes its run, since the panel,
 * the controller and the screen adapter are reached through static instances. The cases cover the
 * first tap, drag scaling, resizing, the end of the level, and stopping and resuming.
 */
using System.Numerics;
using GameController;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.input;

/// <summary>The touch panel of a real level, pressed through the canvas of the headless host.</summary>
public class InputPanelTests
{
    /// <summary>
    /// Writes taps and the game view into one list of strings, so a single comparison checks order,
    /// values and absence of extra events. Drags come every frame while held, so they are counted
    /// and their last values kept apart from that list.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public Vector3 LastDrag;
        public Vector3 LastRawDrag;
        public int Drags;

        public Recorder(InputPanel panel, LevelController controller)
        {
            controller.GameViewShown += () => Events.Add("GameViewShown");
            panel.TapDownPoint += p => Events.Add($"TapDownPoint {p.X} {p.Y} {p.Z}");
            panel.TapDown += () => Events.Add("TapDown");
            panel.TapUpPoint += p => Events.Add($"TapUpPoint {p.X} {p.Y} {p.Z}");
            panel.TapUp += () => Events.Add("TapUp");
            panel.DragDirection += d => { LastDrag = d; Drags++; };
            panel.DragDirectionNoNormilize += d => LastRawDrag = d;
        }
    }

    /// <summary>
    /// Runs a frame before looking up the panel, then subscribes before any press is scripted, so
    /// the first tap is recorded. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (GameRun Run, InputPanel Panel, Recorder Recorder) Level()
    {
        GameRun run = new GameRun().StartLevelAlone(1);
        run.Frames(1);
        InputPanel panel = InputPanel.Instance!;
        return (run, panel, new Recorder(panel, LevelController.Instance!));
    }

    /// <summary>
    /// Setting the pointer raises no panel event by itself; the frame that follows delivers it, so
    /// a caller can check events straight away.
    /// </summary>
    private static void Press(GameRun run, float x, float y)
    {
        run.Host.PressPointer(new Vector2(x, y));
        run.Frames(1);
    }

    private static void Release(GameRun run, float x, float y)
    {
        run.Host.ReleasePointer(new Vector2(x, y));
        run.Frames(1);
    }

    [Fact]
    public void The_first_press_shows_the_game_view_before_its_own_events_and_only_once()
    {
        (GameRun run, InputPanel _, Recorder rec) = Level();
        using (run)
        {
            Press(run, 200, 300);
            Release(run, 210, 320);
            Press(run, 100, 100);

            // The second press adds its two tap events but no second GameViewShown.
            Assert.Equal(new[]
            {
                "GameViewShown", "TapDownPoint 200 300 0", "TapDown",
                "TapUpPoint 210 320 0", "TapUp",
                "TapDownPoint 100 100 0", "TapDown",
            }, rec.Events);
            Assert.True(LevelController.Instance!.LevelIsStarted);
        }
    }

    [Fact]
    public void A_drag_is_reported_from_the_press_in_world_units_and_in_pixels_every_frame()
    {
        (GameRun run, InputPanel panel, Recorder rec) = Level();
        using (run)
        {
            AdaptiveScreen screen = AdaptiveScreen.Instance!;
            // A zero scale would make the expected drag zero and let the comparison below pass
            // without proving anything.
            Assert.True(screen.XNormilize > 0f && screen.YNormilize > 0f);
            Press(run, 270, 480);
            run.Host.MovePointer(new Vector2(370, 680));
            run.Frames(1);

            // The panel's sensitivity (the content's drag scale) times the screen's world units per pixel.
            float sensitivity = (float)panel.Get("_sensetivity")!;
            var expected = new Vector3(100f * sensitivity * screen.XNormilize, 200f * sensitivity * screen.YNormilize, 0f);
            Assert.Equal(expected, rec.LastDrag);
            // The pixel drag puts the vertical part in Z, so a move of (100, 200) arrives as (100,
            // 0, 200), while the scaled drag uses X and Y.
            Assert.Equal(new Vector3(100f, 0f, 200f), rec.LastRawDrag);

            // Held still, the same drag comes again each frame.
            int before = rec.Drags;
            run.Frames(3);
            Assert.Equal(before + 3, rec.Drags);
            Assert.Equal(expected, rec.LastDrag);

            Release(run, 370, 680);
            int afterRelease = rec.Drags;
            run.Frames(3);
            Assert.Equal(afterRelease, rec.Drags);
        }
    }

    [Fact]
    public void A_resized_window_changes_the_drag_scale_of_a_running_panel()
    {
        (GameRun run, InputPanel panel, Recorder rec) = Level();
        using (run)
        {
            run.Host.Resize(1000, 1000);
            // The frame lets the new window size reach the screen scale before the press.
            run.Frames(1);
            Press(run, 500, 500);
            run.Host.MovePointer(new Vector2(600, 500));
            run.Frames(1);
            // A square screen is one part by one: the width spans twice the orthographic size.
            float size = Ragblade.Engine.Rendering.Camera.Main!.OrthographicSize;
            float sensitivity = (float)panel.Get("_sensetivity")!;
            // With a width of 2 * size world units over 1000 pixels, a drag of 100 pixels is 0.2 *
            // size units before sensitivity.
            Assert.Equal(100f * sensitivity * 2f * size / 1000f, rec.LastDrag.X, 5);
        }
    }

    [Fact]
    public void After_the_level_finishes_presses_are_ignored_entirely()
    {
        (GameRun run, InputPanel panel, Recorder rec) = Level();
        using (run)
        {
            LevelController.Instance!.DefeetLevel();
            Press(run, 200, 300);
            run.Host.MovePointer(new Vector2(300, 300));
            run.Frames(2);
            Release(run, 300, 300);

            Assert.Empty(rec.Events);
            Assert.Equal(0, rec.Drags);
            Assert.True(panel.IsStopped);
            // An ignored press does not use up the first tap, and the empty event list shows that
            // the game view was not raised either.
            Assert.True((bool)GameRun.GetField(panel, "_isFirstTap")!);
        }
    }

    [Fact]
    public void Stopping_raises_one_tap_up_point_without_tap_up_and_resuming_takes_presses_again()
    {
        (GameRun run, InputPanel panel, Recorder rec) = Level();
        using (run)
        {
            Press(run, 200, 300);
            // Drops the events of the opening press, which also spends the first tap; that is why
            // the press after resuming raises no GameViewShown.
            rec.Events.Clear();
            run.Host.MovePointer(new Vector2(250, 350));
            run.Frames(1);

            panel.SetStop(true);
            panel.SetStop(true);
            // The second SetStop(true) adds nothing, and the reported point is the last pointer
            // position, not the place of the press.
            Assert.Equal(new[] { "TapUpPoint 250 350 0" }, rec.Events);
            Assert.False(panel.SceneObject.ActiveSelf);
            Assert.False(panel.IsDragged);

            rec.Events.Clear();
            Release(run, 250, 350);
            // Stopping has already ended the drag and switched the panel's object off, so the real
            // release finds nothing to report.
            Assert.Empty(rec.Events);

            panel.SetStop(false);
            Assert.True(panel.SceneObject.ActiveSelf);
            Press(run, 10, 20);
            // Not the first tap any more: no second game view.
            Assert.Equal(new[] { "TapDownPoint 10 20 0", "TapDown" }, rec.Events);
        }
    }

    [Fact]
    public void A_release_without_a_press_still_reports_the_tap_up()
    {
        (GameRun run, InputPanel panel, Recorder rec) = Level();
        using (run)
        {
            // The canvas sends ups only after its own downs; another sender may not.
            panel.OnPointerUp(new Ragblade.Engine.Interface.PointerEventData());
            // The event data is left at its defaults, so the reported point is the origin; the
            // handler does not require an earlier press.
            Assert.Equal(new[] { "TapUpPoint 0 0 0", "TapUp" }, rec.Events);
        }
    }
}
