/*
 * Checks how tweens are stopped: by target, by their own handle, and all at once. Each test builds
 * a TestWorld, starts tweens through the shared Tweening class, steps frames of 1/60 s and
 * compares the animated values before and after the kill. Two tests kill from inside a completion
 * callback, that is, while the frame's tween update is still running.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Tweens;

public class KillTests
{
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Killing_by_target_inside_a_callback_leaves_or_completes_the_tweens(bool complete, float x, int completions)
    {
        var world = new TestWorld();
        Transform box = SceneObject.Create("Box").Transform;
        int boxCompleted = 0;
        box.TweenMove(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear).OnComplete(() => boxCompleted++);
        float other = 0f;
        Tweener survivor = Tweening.To(() => other, v => other = v, 1f, 2f).SetEase(Ease.Linear);
        float trigger = 0f;
        // 0.49 s ends during frame 30, the last frame of the first batch. The box tween was made
        // earlier and has already moved that frame, to 10 * 0.5 / 2 = 2.5; completing it jumps to
        // 10 instead.
        Tweening.To(() => trigger, v => trigger = v, 1f, 0.49f).OnComplete(() => box.KillTweens(complete));

        world.Frames(30);
        Assert.Equal(x, box.Position.X, 3);
        Assert.Equal(completions, boxCompleted);
        world.Frames(30);
        Assert.Equal(x, box.Position.X, 3);
        Assert.Equal(completions, boxCompleted);
        Assert.Equal(0.5f, other, 3);
        Assert.True(survivor.IsActive);
        Assert.Equal(0, Tweening.CountOf(box));
    }

    [Fact]
    public void A_tween_can_kill_itself_in_its_callback_and_new_tweens_start_next_frame()
    {
        var world = new TestWorld();
        float a = 0f, b = 0f;
        Tweener? first = null;
        first = Tweening.To(() => a, v => a = v, 1f, 0.1f).SetLoops(-1).SetEase(Ease.Linear);
        Tweening.To(() => b, v => b = v, 1f, 0.04f).OnComplete(() =>
        {
            first.Kill();
            // Starts from b = 1 on the frame after the callback: 15 frames are half of 0.5 s,
            // giving 1 + 4 / 2 = 3. Starting in the same frame would overshoot that.
            Tweening.To(() => b, v => b = v, 5f, 0.5f).SetEase(Ease.Linear);
        });
        world.Frames(3);
        float frozen = a;
        Assert.Equal(1f, b);
        world.Frames(15);
        Assert.Equal(frozen, a);
        Assert.Equal(3f, b, 3);
    }

    [Fact]
    public void Kill_all_stops_every_tween_and_kill_of_a_handle_stops_one()
    {
        var world = new TestWorld();
        var material = new Material(1f, 1f, 1f);
        Tweener fade = material.TweenFade(0f, 1f).SetEase(Ease.Linear);
        float v = 0f;
        Tweener value = Tweening.To(() => v, x => v = x, 1f, 1f);
        world.Frames(30);
        fade.Kill();
        world.Frames(6);
        Assert.Equal(0.5f, material.Color.W, 3);
        Assert.True(v > 0f);
        Assert.True(Tweening.KillAll() >= 1);
        float held = v;
        world.Frames(6);
        Assert.Equal(held, v);
        Assert.True(value.IsKilled);
    }
}
