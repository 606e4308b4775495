/*
 * Drives the title screen, level buttons and show-hide elements and checks what they do to the
 * level. Most tests use BuildLevel, which puts a LevelController beside a bare canvas and writes
 * each of its events into one list. Tap then plays a press and a release in separate frames, and
 * the test compares the list, positions or animator state. The aiming test runs a real level
 * instead, since it needs the player character.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;
using Ragblade.Tests.Game.core;
using static Ragblade.Tests.Game.@interface.InterfaceTweenRig;

namespace Ragblade.Tests.Game.@interface;

/// <summary>Title screen, level buttons and shown-hidden elements, pressed through the headless host's pointer.</summary>
public class InterfaceElementTests
{
    /// <summary>
    /// Shared by Button and the taps, so a tap lands on whatever button a test has built.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(540f, 600f);

    private sealed class Level
    {
        public TestWorld World = null!;
        public Canvas Canvas = null!;
        public LevelController Controller = null!;
        /// <summary>
        /// Names are added as the events fire, so one comparison catches a missing, repeated or
        /// misplaced event.
        /// </summary>
        public readonly List<string> Events = new();

        public void Tap(Vector2 at)
        {
            World.Host.PressPointer(at);
            // The press gets a frame of its own, so the interface sees the pointer down before it
            // sees it up.
            World.Frames(1);
            World.Host.ReleasePointer(at);
            World.Frames(1);
        }
    }

    private static Level BuildLevel()
    {
        var level = new Level();
        (level.World, level.Canvas) = Screen();
        // Created before the buttons and labels of each test, so the controller is already there
        // when they first run.
        level.Controller = SceneObject.Create("Level Systems").AddComponent<LevelController>();
        LevelController c = level.Controller;
        c.GameViewShown += () => level.Events.Add("GameViewShown");
        c.LevelStarted += () => level.Events.Add("LevelStarted");
        c.LevelFinish += () => level.Events.Add("LevelFinish");
        c.LevelWin += () => level.Events.Add("LevelWin");
        c.LevelFailed += () => level.Events.Add("LevelFailed");
        return level;
    }

    /// <summary>
    /// Makes just a rectangle with an image. The caller adds the component that reacts to the tap.
    /// </summary>
    private static UIRect Button(Level level, string name)
    {
        UIRect rect = Ui.Box(level.Canvas, name, ButtonCentre, new Vector2(300f, 120f));
        rect.With<UIImage>();
        return rect;
    }

    [Fact]
    public void A_tap_on_the_start_button_opens_the_level_view_once_and_slides_the_start_screen_away()
    {
        Level level = BuildLevel();
        // The panel is set to travel 2000 units up in half a second.
        UIMoveTween screen = Panel<UIMoveTween>(level.Canvas, new Vector2(540f, 960f), ("_startBias", new Vector3(0f, 2000f, 0f)), ("duration", 0.5f));
        UIRect button = Button(level, "Start");
        With<StartButton>(button.SceneObject, ("_myTween", screen));
        level.World.Frames(1);
        Vector3 shown = screen.Transform.Position;

        level.Tap(ButtonCentre);
        // Half a second is 30 frames, so 35 let the slide finish. The button sits on the canvas
        // and not on the panel, so it is still there for the second tap, which must not open the
        // view again.
        level.World.Frames(35);
        level.Tap(ButtonCentre);

        Assert.Equal(new[] { "GameViewShown" }, level.Events);
        Assert.True(level.Controller.LevelIsStarted);
        Assert.False(screen.IsShown);
        Assert.Equal(shown + new Vector3(0f, 2000f, 0f), screen.Transform.Position);
    }

    [Fact]
    public void A_level_view_opened_twice_leaves_one_aim_so_a_release_launches_once()
    {
        using var run = new GameRun().StartLevelAlone(1);
        run.Host.RunFrames(30);
        PlayerMovment movment = GeneralObjects.Instance!.PlayerCharacter!.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        int flights = 0;
        movment.StartFly += () => flights++;
        // The second call is the point of the test: if each one added an aim, a single release
        // would launch twice.
        LevelController.Instance!.StartGameView();
        LevelController.Instance.StartGameView();

        var press = new Vector2(270f, 420f);
        run.Host.PressPointer(press);
        run.Host.RunFrame();
        // Moves the pointer 150 left and 60 up with a frame to itself, so the release comes after
        // a drag that has been seen.
        run.Host.MovePointer(press + new Vector2(-150f, 60f));
        run.Host.RunFrame();
        run.Host.ReleasePointer(press + new Vector2(-150f, 60f));
        run.Host.RunFrames(3);

        Assert.Equal(1, flights);
    }

    /// <summary>
    /// Win, Lose and Start raise level events and leave the scene's call unrun, hence 0. Pause is
    /// the reverse: no level event and one scene call.
    /// </summary>
    [Theory]
    [InlineData(GameEvent.Win, new[] { "LevelFinish", "LevelWin" }, 0)]
    [InlineData(GameEvent.Lose, new[] { "LevelFinish", "LevelFailed" }, 0)]
    [InlineData(GameEvent.Start, new[] { "LevelStarted" }, 0)]
    [InlineData(GameEvent.Pause, new string[0], 1)]
    public void An_event_button_runs_its_level_operation_and_set_to_pause_only_its_scene_calls(GameEvent type, string[] events, int sceneCalls)
    {
        Level level = BuildLevel();
        UIRect rect = Button(level, "Button");
        Counter counter = SceneObject.Create("Counter").AddComponent<Counter>();
        var sceneEvent = new EditorEvent();
        sceneEvent.Calls.Add(new EditorCall { Target = counter.SceneObject, Component = nameof(Counter), Method = nameof(Counter.Count) });
        // The scene's call is bound in all the cases, so a count of 0 means it was held back and
        // not that it was missing.
        With<CustomButton>(rect.SceneObject, ("_actions", sceneEvent));
        With<EventButton>(rect.SceneObject, ("_eventType", type));
        level.World.Frames(1);

        level.Tap(ButtonCentre);

        Assert.Equal(events, level.Events);
        Assert.Equal(sceneCalls, counter.Calls);
    }

    public sealed class Counter : Component
    {
        public int Calls;
        public void Count() => Calls++;
    }

    [Fact]
    public void The_tap_to_play_label_pulses_until_the_level_view_opens_and_stays_gone()
    {
        Level level = BuildLevel();
        TapToPlayText label = Panel<TapToPlayText>(level.Canvas, new Vector2(540f, 300f), ("_secondScale", 1.5f), ("_duration", 0.5f));
        // One frame more than the half second of growth, which catches the label close to its
        // largest scale. A very different count would meet the pulse elsewhere.
        level.World.Frames(31);
        Assert.Equal(1.5f, label.Transform.LocalScale.X, 2);

        level.Controller.StartGameView();
        level.World.Frames(1);
        Assert.False(label.SceneObject.ActiveSelf);
        // Switched back on by hand to show that the label reacts to the first opening only: the
        // next call leaves it visible.
        label.SceneObject.SetActive(true);
        level.Controller.StartGameView();
        Assert.True(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shown_element_sets_its_triggers_only_on_a_change_and_its_animation_switches_off_a_second_after_asked()
    {
        Level level = BuildLevel();
        UIRect rect = Ui.Box(level.Canvas, "Element", new Vector2(540f, 960f), new Vector2(100f, 100f));
        // The controller has a single state and no transitions, so nothing uses up a trigger and
        // it can still be read after frames have run.
        var controller = new AnimatorController("Panel").AddParameter("Show", AnimatorParameterType.Trigger).AddParameter("Hide", AnimatorParameterType.Trigger)
            .AddState("Idle", new AnimationClip("Idle", 1f, true));
        controller.DefaultState = "Idle";
        Animator animator = rect.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        ShowHideElement element = rect.SceneObject.AddComponent<ShowHideElement>();
        level.World.Frames(1);

        // The element starts out shown, so asking for it again is no change and sets nothing.
        element.Show();
        Assert.False(animator.IsTriggerSet("Show"));
        element.Hide();
        Assert.True(animator.IsTriggerSet("Hide"));
        // Cleared by hand, so that a trigger set by the second Hide would be noticed.
        animator.ResetTrigger("Hide");
        element.Hide();
        Assert.False(animator.IsTriggerSet("Hide"));

        element.DeactiveAnimator();
        level.World.Frames(30);
        // Comes half a second into the wait and calls off the pending switch-off: 90 frames after
        // the request the animator is still on.
        element.Show();
        level.World.Frames(60);
        Assert.True(animator.Enabled);
        Assert.True(animator.IsTriggerSet("Show"));
        element.DeactiveAnimator();
        // One frame more than a second, this time with nothing to interrupt the wait.
        level.World.Frames(61);
        Assert.False(animator.Enabled);
        // A change has to wake the animator again, or its trigger would have no effect.
        element.Hide();
        Assert.True(animator.Enabled);
    }
}
