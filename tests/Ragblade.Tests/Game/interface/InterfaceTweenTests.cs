/*
 * Checks the show and hide tweens of interface panels by running them for a counted number of
 * frames and then comparing position, scale and active state. The panel tests first make a world
 * and canvas with Screen, then add a tween component whose fields are set before its creation
 * step, so initial hiding runs with the test's values. Frame counts carry the timing: a 0.5 s
 * tween needs 30 frames at 1/60 s, and the usual 31 leaves one to spare. The last tests cover what
 * a scene load does to running tweens, and use a bare world and a real level instead of a canvas.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;
using static Ragblade.Tests.Game.@interface.InterfaceTweenRig;

namespace Ragblade.Tests.Game.@interface;

/// <summary>Menus and panels sliding and popping in and out, frame by frame on the headless host (1/60 s frames).</summary>
public class InterfaceTweenTests
{
    /// <summary>
    /// The middle of the 1080x1920 reference canvas, so the offsets used here can be read as
    /// distances from the centre.
    /// </summary>
    private static readonly Vector2 Home = new(540f, 960f);

    /// <summary>
    /// Builds the panel with its hidden place 300 units below Home and half its size. With atStart
    /// the first frame moves it to that hidden place; with deactivateOnHide the first frame
    /// switches the object off. A test that needs the shown place in those cases must therefore
    /// read it before running a frame.
    /// </summary>
    private static UIMoveTween Slide(Canvas canvas, bool atStart = false, bool deactivateOnHide = false, float duration = 0.5f) =>
        Panel<UIMoveTween>(canvas, Home,
            ("_startBias", new Vector3(0f, -300f, 0f)), ("_hideScale", new Vector3(0.5f, 0.5f, 1f)), ("_showScale", Vector3.One),
            ("duration", duration), ("_atStartPosition", atStart), ("_deactivateOnHide", deactivateOnHide));

    [Theory]
    [InlineData(1f, 1f)]   // normal time
    [InlineData(0.1f, 1f)] // slowed for aiming
    [InlineData(0f, 1f)]   // paused
    [InlineData(1f, 2f)]   // a canvas scaled twice: the hidden place is twice as far in pixels
    public void A_slide_hides_to_its_offset_times_the_canvas_scale_in_real_time(float timeScale, float scaleFactor)
    {
        (TestWorld world, Canvas canvas) = Screen(scaleFactor);
        UIMoveTween slide = Slide(canvas);
        world.Frames(1);
        Vector3 shown = slide.Transform.Position;
        // The scale is set only after the panel has had its first frame. At 0 the game clock
        // stands still, so the slide can finish in the 31 frames below only if it runs on unscaled
        // time.
        world.Runtime.Clock.TimeScale = timeScale;

        slide.Hide();
        world.Frames(31);

        // The offset is in canvas units and the position in pixels: at a scale factor of 2 the
        // panel ends 600 pixels lower, not 300.
        Assert.Equal(shown + new Vector3(0f, -300f * scaleFactor, 0f), slide.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), slide.Transform.LocalScale);
        Assert.False(slide.IsShown);
        slide.Show();
        world.Frames(31);
        Assert.Equal(shown, slide.Transform.Position);
        Assert.Equal(Vector3.One, slide.Transform.LocalScale);
    }

    [Fact]
    public void A_slide_keeps_to_its_anchors_when_the_window_is_resized_between_a_hide_and_a_show()
    {
        (TestWorld world, Canvas canvas) = Screen();
        // Both anchors sit at the top centre, so the layout places the bar 150 units below the top
        // edge whatever the window size. A slide that remembered a fixed pixel position would miss
        // that place after the resize.
        var top = new Vector2(0.5f, 1f);
        UIRect rect = Ui.Rect(canvas, "Bar", top, top, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), new Vector2(0f, -150f));
        UIMoveTween slide = With<UIMoveTween>(rect.SceneObject, ("_startBias", new Vector3(0f, 400f, 0f)), ("duration", 0.5f));
        // An untouched twin shows where the layout puts that place at any size.
        UIRect twin = Ui.Rect(canvas, "Twin", top, top, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), new Vector2(0f, -150f));
        world.Frames(1);
        slide.Hide();
        world.Frames(31);
        Assert.Equal(twin.Transform.Position + new Vector3(0f, 400f, 0f), slide.Transform.Position);

        world.Host.Resize(1920, 1080);
        world.Frames(1);
        slide.Show();
        world.Frames(31);

        Assert.Equal(twin.Transform.Position, slide.Transform.Position);
        // On the first screen the place was (540, 1920 - 150 = 1770). If the twin were still
        // there, the resize would have moved nothing and the check above would prove nothing.
        Assert.NotEqual(new Vector3(540f, 1770f, 0f), twin.Transform.Position);
    }

    [Fact]
    public void A_second_show_does_not_restart_the_slide_and_a_hide_of_a_hidden_slide_does_nothing()
    {
        (TestWorld world, Canvas canvas) = Screen();
        UIMoveTween slide = Slide(canvas, atStart: true);
        world.Frames(1);
        Vector3 hidden = slide.Transform.Position;
        // The panel already rests at its hidden place, so a hide that applied the offset again
        // would carry it another 300 units down.
        slide.Hide();
        world.Frames(5);
        Assert.Equal(hidden, slide.Transform.Position);

        slide.Show();
        world.Frames(20);
        // Comes 20 frames into a 30-frame slide. The 11 frames that follow complete the first run
        // (20 + 11 = 31), but would leave a restarted one well short of its end.
        slide.Show();
        world.Frames(11);
        Assert.Equal(hidden + new Vector3(0f, 300f, 0f), slide.Transform.Position);
    }

    [Fact]
    public void A_show_during_a_hide_that_deactivates_stops_the_hide_and_the_slide_stays_usable()
    {
        (TestWorld world, Canvas canvas) = Screen();
        UIMoveTween slide = Slide(canvas, deactivateOnHide: true);
        // Read before the first frame, because that frame deactivates the panel.
        Vector3 shown = slide.Transform.Position;
        world.Frames(1);
        slide.Show();
        world.Frames(31);

        slide.Hide();
        world.Frames(15);
        // The hide is half done here. The 40 frames after it outlast both the 15 or so the hide
        // had left and the full show, so a deactivation still pending from the hide would have
        // fired by the time of the checks.
        slide.Show();
        world.Frames(40);

        Assert.True(slide.SceneObject.ActiveSelf);
        Assert.True(slide.IsShown);
        Assert.Equal(shown, slide.Transform.Position);
        slide.Hide();
        world.Frames(31);
        Assert.False(slide.SceneObject.ActiveSelf);
        // The object is inactive at this point, so Show has to activate it itself before the slide
        // can play.
        slide.Show();
        world.Frames(31);
        Assert.True(slide.SceneObject.ActiveSelf);
        Assert.Equal(shown, slide.Transform.Position);
    }

    [Fact]
    public void A_slide_deactivated_at_start_counts_as_hidden_and_its_first_show_brings_it_in()
    {
        (TestWorld world, Canvas canvas) = Screen();
        UIMoveTween slide = Slide(canvas, deactivateOnHide: true);
        world.Frames(1);
        // No Hide was called: the deactivateOnHide field alone makes the first frame switch the
        // panel off and count it as hidden.
        Assert.False(slide.SceneObject.ActiveSelf);
        Assert.False(slide.IsShown);

        slide.Show();
        world.Frames(31);

        Assert.True(slide.SceneObject.ActiveSelf);
        Assert.True(slide.IsShown);
        Assert.Equal(Vector3.One, slide.Transform.LocalScale);
    }

    [Fact]
    public void A_show_or_hide_before_the_slides_first_frame_is_played_from_where_it_stands()
    {
        (TestWorld world, Canvas canvas) = Screen();
        UIMoveTween slide = Slide(canvas, atStart: true);
        Vector3 shown = slide.Transform.Position;
        // Called before the first frame, which would otherwise move the panel to its hidden place.
        // The 32 frames are that first frame plus the usual 31.
        slide.Show();
        world.Frames(32);
        Assert.True(slide.IsShown);
        Assert.Equal(shown, slide.Transform.Position);

        UIMoveTween other = Slide(canvas);
        Vector3 otherShown = other.Transform.Position;
        other.Hide();
        world.Frames(32);
        Assert.Equal(otherShown + new Vector3(0f, -300f, 0f), other.Transform.Position);
    }

    [Fact]
    public void A_local_slide_plays_forward_to_show_and_backwards_to_hide_then_deactivates()
    {
        (TestWorld world, Canvas canvas) = Screen();
        LocalBiasTween slide = Panel<LocalBiasTween>(canvas, Home,
            ("_startBias", new Vector3(400f, 0f, 0f)), ("duration", 0.5f), ("_atStartPosition", true), ("_deactivateOnHide", true));
        // Taken before the first frame moves the panel 400 units to the right, so it is the place
        // a show must return to.
        Vector3 home = slide.Transform.LocalPosition;
        world.Frames(1);
        Assert.False(slide.SceneObject.ActiveSelf);
        Assert.Equal(home + new Vector3(400f, 0f, 0f), slide.Transform.LocalPosition);

        slide.Show();
        world.Frames(31);
        Assert.True(slide.SceneObject.ActiveSelf);
        Assert.Equal(home, slide.Transform.LocalPosition);

        slide.Hide();
        world.Frames(15);
        // Halfway through the hide the object must still be active, since deactivating early would
        // cut the slide short. The next 16 frames bring the total to 31 and let it end.
        Assert.True(slide.SceneObject.ActiveSelf);
        world.Frames(16);
        Assert.False(slide.SceneObject.ActiveSelf);
        Assert.Equal(home + new Vector3(400f, 0f, 0f), slide.Transform.LocalPosition);
    }

    [Fact]
    public void A_pop_in_hidden_backwards_deactivates_only_once_it_has_shrunk_back()
    {
        (TestWorld world, Canvas canvas) = Screen();
        BounceTween pop = Panel<BounceTween>(canvas, Home, ("_hideOnAwake", true), ("_deactivateOnHide", true),
            ("_ease", Ease.Linear), ("_bounceDuration", 0.3f), ("_endScaleDuration", 0.2f));
        // No frame has run yet, so _hideOnAwake takes effect in the creation step, while the
        // deactivation waits for the first frame.
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
        world.Frames(1);
        Assert.False(pop.SceneObject.ActiveSelf);

        pop.Show();
        world.Frames(24); // 0.1 s down, 0.3 s up to 1.1
        Assert.Equal(1.1f, pop.Transform.LocalScale.X, 2);
        // Settling from 1.1 to 1 takes the 0.2 s of _endScaleDuration, which is 12 frames and one
        // to spare.
        world.Frames(13);
        Assert.Equal(1f, pop.Transform.LocalScale.X, 3);

        pop.Hide();
        // The whole pop lasts 0.1 + 0.3 + 0.2 = 0.6 s, or 36 frames. Played backwards, 24 frames
        // undo the 12 of settling and 12 of the 18 of growing, so the panel is partly shrunk and
        // still active; 12 more finish it.
        world.Frames(24);
        Assert.True(pop.SceneObject.ActiveSelf);
        Assert.InRange(pop.Transform.LocalScale.X, 0.01f, 1f);
        world.Frames(12);
        Assert.False(pop.SceneObject.ActiveSelf);
        Assert.Equal(0f, pop.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_pop_in_shown_as_it_is_made_is_not_undone_by_its_first_frame()
    {
        (TestWorld world, Canvas canvas) = Screen();
        BounceTween pop = Panel<BounceTween>(canvas, Home, ("_deactivateOnHide", true));
        // With _deactivateOnHide set, the first frame would switch off a panel nobody had shown. A
        // show made earlier than that must win.
        pop.Show();
        world.Frames(60);
        Assert.True(pop.SceneObject.ActiveSelf);
        Assert.Equal(1f, pop.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_new_bounce_ends_at_the_same_shown_and_hidden_sizes_however_often_it_plays()
    {
        (TestWorld world, Canvas canvas) = Screen();
        var shownScale = new Vector3(2f, 2f, 1f);
        BounceTweenNew pop = Panel<BounceTweenNew>(canvas, Home, ("_shownScale", shownScale), ("_hiddenScale", Vector3.Zero),
            ("_hideOnAwake", true), ("_deactivateOnHide", true), ("_showDuration", 0.5f), ("_bounceDuration", 0.2f),
            ("_showEase", Ease.Linear), ("_hideEase", Ease.Linear), ("_bounceStrength", 1.2f));
        Assert.False(pop.SceneObject.ActiveSelf);
        // Repeated because a tween that scaled from its current size, and not from the two set
        // sizes, could pass one round and drift in the next.
        for (int round = 0; round < 3; round++)
        {
            pop.Show();
            Assert.True(pop.SceneObject.ActiveSelf);
            // The bounce is part of the show time: 0.5 - 0.2 = 0.3 s, or 18 frames, reaches the
            // peak of 2 x 1.2 = 2.4, and the last 0.2 s settles back to 2.
            world.Frames(18);
            Near(shownScale * 1.2f, pop.Transform.LocalScale);
            world.Frames(13);
            Near(shownScale, pop.Transform.LocalScale);

            pop.Hide();
            world.Frames(31);
            Near(Vector3.Zero, pop.Transform.LocalScale);
            Assert.False(pop.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_new_bounce_shown_during_its_hide_ends_shown_and_active()
    {
        (TestWorld world, Canvas canvas) = Screen();
        BounceTweenNew pop = Panel<BounceTweenNew>(canvas, Home, ("_hiddenScale", Vector3.Zero), ("_deactivateOnHide", true),
            ("_showDuration", 0.5f), ("_bounceDuration", 0.2f));
        world.Frames(1);
        pop.Hide();
        world.Frames(20);
        // The hide is 20 frames into its 30. Waiting 40 frames passes both its old end and the end
        // of the new show.
        pop.Show();
        world.Frames(40);
        Assert.True(pop.IsShown);
        Assert.True(pop.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    [Fact]
    public void A_ping_pong_of_two_seconds_takes_one_from_the_point_to_home_and_one_back_once_played()
    {
        (TestWorld world, Canvas canvas) = Screen();
        Transform point = SceneObject.Create("Point", canvas.Transform).Transform;
        point.LocalPosition = new Vector3(100f, 50f, 0f);
        UIRect rect = Ui.Box(canvas, "Hint", new Vector2(300f, 50f), new Vector2(50f, 50f));
        world.Frames(1);
        // Home is read after a frame has run and before the swing is added, so it is the resting
        // place.
        Vector3 home = rect.Transform.LocalPosition;
        PingPongMoveTween swing = With<PingPongMoveTween>(rect.SceneObject, ("_targetPoint", point), ("_duration", 2f), ("_playOnStart", false));
        world.Frames(30);
        Assert.Equal(home, rect.Transform.LocalPosition);

        swing.Play();
        // Half a second in, the object lies between the point and home, as the swing starts from
        // the point and not from where the object stood. The range leaves the easing open; 60
        // frames in all reach home and 120 return to the point.
        world.Frames(30);
        Assert.InRange(rect.Transform.LocalPosition.X, point.LocalPosition.X + 1f, home.X - 1f);
        world.Frames(30);
        Assert.Equal(home.X, rect.Transform.LocalPosition.X, 1);
        world.Frames(60);
        Assert.Equal(point.LocalPosition.X, rect.Transform.LocalPosition.X, 1);
        Assert.Equal(point.LocalPosition.Y, rect.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_tween_controller_ends_its_scenes_tweens_and_spares_a_kept_objects()
    {
        var world = new TestWorld();
        SceneObject.Create("Tweens").AddComponent<TweenController>();
        Transform local = SceneObject.Create("Local").Transform;
        SceneObject keptObject = SceneObject.Create("Kept");
        keptObject.KeepAcrossSceneLoads();
        Transform kept = keptObject.Transform;
        float free = 0f;
        // This tween works on a plain variable through two delegates, so it has no scene object
        // that could be kept across the load.
        Tweening.To(() => free, v => free = v, 10f, 2f);
        local.TweenMove(new Vector3(10f, 0f, 0f), 2f);
        Sequence keptSequence = Tweening.Sequence();
        // The kept object's tween sits inside a sequence, so it is spared only if the sequence as
        // a whole is. Linear easing makes the gain predictable: 10 units in 2 s is 2.5 in 30
        // frames, above the 2 asked for below.
        keptSequence.Append(kept.TweenMove(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear));
        world.Frames(30);

        Scenes.Load("Other");
        world.Frames(1);
        float keptX = kept.Position.X;
        float freeAtLoad = free;
        world.Frames(30);

        Assert.True(keptSequence.IsActive);
        Assert.True(kept.Position.X > keptX + 2f);
        Assert.Equal(freeAtLoad, free);
        Assert.Equal(0, Tweening.CountOf(local));
    }

    /// <summary>
    /// Allows for float rounding left by the scale arithmetic, where exact vector equality could
    /// fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_level_ends_its_value_tweens_when_it_is_reloaded()
    {
        using var run = new Ragblade.Tests.Game.core.GameRun().StartLevelAlone(1);
        run.Frames(5);
        float value = 0f;
        // Ten seconds is 600 frames and only a handful are run, so the tween can be inactive at
        // the end only because the reload ended it.
        Tweener levelTween = Tweening.To(() => value, v => value = v, 1f, 10f);
        run.Frames(5);
        Ragblade.Engine.Scene.Scenes.Load(run.ActiveScene);
        run.Frames(2);
        Assert.False(levelTween.IsActive);
    }
}

