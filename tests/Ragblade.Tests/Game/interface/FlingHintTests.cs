using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.@interface;

/// <summary>Level 1's fling hint (the tutorial finger) on the headless host, frame by frame at 1/60 s.</summary>
public class FlingHintTests
{
    private static SceneObject Hint(GameRun run)
    {
        foreach (SceneObject root in run.Runtime.Scenes.ActiveScene.RootObjects)
            if (root.GetComponent<MoveTutorailArcher>() != null) return root;
        throw new InvalidOperationException("level 1 has no fling hint");
    }

    private static Vector2 HandOnScreen(SceneObject hint)
    {
        RectF rect = hint.Transform.Find("Gesture/Hand")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    [Fact]
    public void Level_1s_hint_replays_its_finger_every_delay_through_the_first_tap_and_goes_for_good_with_the_first_fling()
    {
        using GameRun run = new GameRun().Boot(1);
        SceneObject hint = Hint(run);
        var archer = hint.GetComponent<MoveTutorailArcher>()!;
        Animator animator = hint.GetComponent<Animator>()!;
        Transform hand = hint.Transform.Find("Gesture/Hand")!;
        float delay = archer.Delay;
        Assert.True(delay > 1f, $"delay {delay}");

        // The finger starts over every delay: its clip time drops back, and each replay moves it the same way.
        int starts = 0;
        double last = double.MaxValue;
        var handAtOneSecond = new List<Vector3>();
        int frames = (int)MathF.Ceiling(delay * 3f * 60f) - 10;
        for (int f = 0; f < frames; f++)
        {
            double time = animator.GetCurrentStateInfo().NormalizedTime * animator.GetCurrentStateInfo().Length;
            if (time < last) starts++;
            last = time;
            if (MathF.Abs((float)time - 1f) < 0.5f / 60f) handAtOneSecond.Add(hand.LocalPosition);
            run.Frames(1);
        }
        Assert.Equal(3, starts);
        Assert.Equal(3, handAtOneSecond.Count);
        Assert.True(Vector3.Distance(handAtOneSecond[0], handAtOneSecond[2]) < 1e-3f, $"{handAtOneSecond[0]} then {handAtOneSecond[2]}");

        // The first tap, right on the finger, opens the level view through the hint: the hint stays to teach the fling.
        Vector2 onHand = HandOnScreen(hint);
        run.Host.PressPointer(onHand);
        run.Frames(1);
        run.Host.ReleasePointer(onHand);
        run.Frames(10);
        Assert.True(LevelController.Instance!.LevelIsStarted, "the tap on the hint did not open the level view");
        Assert.True(hint.ActiveSelf);

        // The first fling starts the level: the hint goes, and stays gone.
        var press = new Vector2(270f, 420f);
        run.Host.PressPointer(press);
        run.Frames(1);
        run.Host.MovePointer(press + new Vector2(-60f, 90f));
        run.Frames(1);
        run.Host.ReleasePointer(press + new Vector2(-60f, 90f));
        run.Frames(1);
        Assert.False(hint.ActiveSelf);
        run.Frames((int)(delay * 2f * 60f));
        Assert.False(hint.ActiveSelf);
        Assert.False(hint.IsDestroyed);
        Assert.DoesNotContain(run.Messages, m => m.Contains("Exception"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void While_the_menu_shows_the_finger_keeps_off_its_buttons_and_comes_back_to_its_place_once_they_go(int width, int height)
    {
        using var run = new GameRun();
        run.Host.Resize(width, height);
        run.Boot(1);
        SceneObject hint = Hint(run);
        List<UIImage> gesture = hint.Transform.Find("Gesture")!.SceneObject.GetComponentsInChildren<UIImage>();
        SceneObject buttons = run.Runtime.Scenes.ActiveScene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<UIRect>()).Single(r => r.SceneObject.Name == "Menu Buttons").SceneObject;
        List<UIGraphic> menu = buttons.GetComponentsInChildren<UIGraphic>();
        float delay = hint.GetComponent<MoveTutorailArcher>()!.Delay;

        // Two whole replays of the finger with the main menu up: no picture of the hint meets a button.
        var faults = new List<string>();
        for (int frame = 0; frame < delay * 2f * 60f; frame++)
        {
            run.Frames(1);
            foreach (UIImage picture in gesture)
            {
                RectF p = picture.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                if (p.Y + p.Height < 0f || p.Y > height) continue; // parked off the screen between its moves
                foreach (UIGraphic button in menu)
                {
                    if (!button.IsActiveAndEnabled) continue;
                    RectF b = button.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                    if (p.X < b.X + b.Width && b.X < p.X + p.Width && p.Y < b.Y + b.Height && b.Y < p.Y + p.Height)
                        faults.Add($"frame {frame}: {picture.SceneObject.Name} at {p.X:0},{p.Y:0} {p.Width:0}x{p.Height:0} over {button.SceneObject.Name} at {b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: {faults.Count} times the hint covers the menu, e.g.\n" + string.Join("\n", faults.Take(6)));

        // A tap beside the hint opens the level view: the buttons slide away and the finger presses at the
        // hint's own place again, three tenths up the middle of the screen.
        run.Host.PressPointer(new Vector2(width * 0.9f, height * 0.6f));
        run.Frames(1);
        run.Host.ReleasePointer(new Vector2(width * 0.9f, height * 0.6f));
        run.Frames(120);
        Assert.True(LevelController.Instance!.LevelIsStarted);
        Transform place = hint.Transform.Find("Gesture")!;
        Assert.Equal(width * 0.5f, place.Position.X, 0);
        Assert.Equal(height * 0.3f, place.Position.Y, 0);
    }

    [Fact]
    public void A_hint_destroyed_before_the_level_starts_is_no_longer_told_of_it()
    {
        using GameRun run = new GameRun().Boot(1);
        SceneObject hint = Hint(run);
        var archer = hint.GetComponent<MoveTutorailArcher>()!;
        LevelController controller = LevelController.Instance!;
        bool Listening() => typeof(LevelController).GetField("LevelStarted", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(controller) is Delegate d && d.GetInvocationList().Any(h => h.Target == archer);
        Assert.True(Listening());
        SceneObject.Destroy(hint);
        run.Frames(1);
        Assert.False(Listening());
        controller.StartLevel();
        run.Frames(1);
        Assert.DoesNotContain(run.Messages, m => m.Contains("Exception"));
    }
}
