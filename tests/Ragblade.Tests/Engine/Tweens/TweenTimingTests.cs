/*
 * Checks when tweens start, how far they get per frame and where they end: delays, loops, relative
 * targets, rotations, jumps, update clocks, ordering and destroyed targets. Every test makes its
 * own TestWorld, starts tweens and steps a chosen number of frames, 1/60 s long unless the test
 * sets another length. Most use a linear ease, so the expected value is the elapsed share of the
 * duration applied to the distance.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_is_over()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Box").Transform;
        t.TweenLocalMoveY(10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        world.Frames(15);
        Assert.Equal(0f, t.LocalPosition.Y);
        // Moved during the delay: the tween starts from here.
        t.LocalPosition = new Vector3(0f, 4f, 0f);
        // Frame 45 is 0.75 s, halfway through the move that began at 0.5 s: from 4 to 10 gives 7.
        // A start captured at creation would give 5.
        world.Frames(30);
        Assert.Equal(7f, t.LocalPosition.Y, 3);
        world.Frames(15);
        Assert.Equal(10f, t.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 0f)]
    public void Loops_restart_or_play_back(LoopType loopType, float atOneAndAQuarter, float atEnd)
    {
        var world = new TestWorld();
        float value = 0f;
        int completed = 0;
        Tweening.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, loopType).OnComplete(() => completed++);
        // 1.25 s is a quarter into the second loop: Restart counts up from 0 to 2.5, Yoyo comes
        // down from 10 to 7.5. Completion belongs to the last loop, so it has not fired yet.
        world.Frames(75);
        Assert.Equal(atOneAndAQuarter, value, 3);
        Assert.Equal(0, completed);
        world.Frames(60);
        Assert.Equal(atEnd, value, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Pulse").Transform;
        Tweener tween = t.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Ten seconds are 20 passes of 0.5 s, an even number, so the last 15 frames are half of a
        // forward pass from 1 to 2.
        world.Frames(60 * 10 + 15);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Relative_tweens_add_their_value_to_the_start()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Box").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.TweenMove(new Vector3(2f, 0f, -1f), 0.5f).SetRelative();
        world.Frames(31);
        Assert.Equal(new Vector3(3f, 2f, 2f), t.Position);
    }

    /// <summary>
    /// From 0 to 270 the short way is 90 degrees backwards, so halfway is -45, read as 315;
    /// Beyond360 turns forward through 135. A relative 360 is a full turn even in Shortest mode: 90
    /// + 180 = 270 halfway.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, false, 0f, 270f, 315f)]
    [InlineData(RotateMode.Beyond360, false, 0f, 270f, 135f)]
    [InlineData(RotateMode.Shortest, true, 90f, 360f, 270f)]
    public void Rotations_take_the_short_way_or_turn_in_full(RotateMode mode, bool relative, float startZ, float endZ, float halfwayZ)
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Wheel").Transform;
        t.LocalEulerAngles = new Vector3(0f, 0f, startZ);
        t.TweenLocalRotate(new Vector3(0f, 0f, endZ), 1f, mode).SetRelative(relative).SetEase(Ease.Linear);
        world.Frames(30);
        Assert.Equal(halfwayZ, t.LocalEulerAngles.Z, 1);
        world.Frames(30);
        float expectedEnd = relative ? startZ + endZ : endZ;
        // Compares by angle difference because the same rotation can read differently, such as 450
        // and 90, or 0 and 360.
        Assert.Equal(0f, Ragblade.Engine.Math.Mathx.DeltaAngle(t.LocalEulerAngles.Z, expectedEnd), 1);
    }

    [Fact]
    public void A_jump_lands_on_its_target_and_peaks_halfway_between_hops()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Coin").Transform;
        // Two hops share 1 s, so each lasts 0.5 s: the first peaks at height 2 after 15 frames and
        // touches down after 30, while X advances evenly.
        t.TweenJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);
        world.Frames(15);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        world.Frames(15);
        Assert.Equal(0f, t.Position.Y, 3);
        world.Frames(31);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
    }

    [Theory]
    [InlineData(TweenUpdate.Scaled, false)]
    [InlineData(TweenUpdate.Physics, false)]
    [InlineData(TweenUpdate.Real, true)]
    public void Only_real_time_tweens_move_at_time_scale_zero(TweenUpdate update, bool moves)
    {
        var world = new TestWorld();
        world.Runtime.Clock.TimeScale = 0f;
        float value = 0f;
        Tweening.To(() => value, v => value = v, 1f, 0.5f).SetUpdate(update).SetEase(Ease.Linear);
        world.Frames(15);
        if (moves) Assert.Equal(0.5f, value, 3);
        else Assert.Equal(0f, value);
    }

    [Fact]
    public void Physics_tweens_advance_by_the_physics_step()
    {
        // 1/50 s frames with 0.02 s steps: one step per frame; two steps per frame at half the step length.
        var world = new TestWorld(frameTime: 0.02f);
        world.Runtime.Clock.PhysicsStepLength = 0.01f;
        float value = 0f;
        Tweening.To(() => value, v => value = v, 1f, 1f).SetUpdate(TweenUpdate.Physics).SetEase(Ease.Linear);
        // 10 frames of two 0.01 s steps make 0.2 s. Advancing only once per frame would give 0.1.
        world.Frames(10);
        Assert.Equal(0.2f, value, 3);
    }

    [Fact]
    public void Tweens_update_in_creation_order()
    {
        var world = new TestWorld();
        var order = new List<string>();
        float value = 0f;
        string[] names = { "first", "second", "third" };
        for (int i = 0; i < names.Length; i++)
        {
            // Each callback needs its own copy. The loop variable i is shared by the lambdas and
            // would be 3, past the end of the array, by the time they run.
            string name = names[i];
            Tweening.To(() => value, v => value = v, i + 1, 0.1f).OnComplete(() => order.Add(name));
        }
        world.Frames(3);
        // All three write the same value each frame: the one made last writes last.
        Assert.True(value > 2f);
        // Ten frames in total pass the 0.1 s duration, so all three complete, and the exact 3
        // shows that the last tween also had the final write.
        world.Frames(7);
        Assert.Equal(names, order);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        var world = new TestWorld();
        SceneObject box = SceneObject.Create("Box");
        bool completed = false;
        box.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        world.Frames(10);
        SceneObject.Destroy(box);
        // Runs past the tween's 1 s end, so a tween that had outlived its target would have
        // completed by now.
        world.Frames(60);
        Assert.False(completed);
        Assert.Equal(0, Tweening.System.Count);
    }
}
