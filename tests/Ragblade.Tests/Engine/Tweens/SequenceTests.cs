/*
 * Checks sequences: how children, intervals and callbacks share one timeline, and how that
 * timeline is eased, paused, reversed, restarted and looped. Each test makes a TestWorld, builds a
 * sequence and steps it in frames of 1/60 s, so expected values follow from frame count / 60.
 * Child tweens are mostly linear to keep that arithmetic exact. The playback tests share Pop,
 * which returns a sequence that outlives its own completion.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Tweens;

public class SequenceTests
{
    [Fact]
    public void Appends_inserts_intervals_and_callbacks_play_on_one_timeline()
    {
        var world = new TestWorld();
        var log = new List<string>();
        float a = 0f, b = 0f;
        // The timeline lasts 1.5 s: "a" fills the first second, the interval the next half, and
        // both inserts lie inside that span without moving its end.
        Tweening.Sequence()
            .Append(Tweening.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("after interval"))
            .Insert(0f, Tweening.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .OnComplete(() => log.Add("sequence"));

        world.Frames(20);
        Assert.Equal(1f / 3f, a, 3);
        Assert.Equal(new[] { "quarter" }, log);
        // Frame 40 is 0.667 s, past the end of "b" at 0.5 s but before "a" ends at 1 s.
        world.Frames(20);
        Assert.Equal(2f / 3f, a, 3);
        Assert.Equal(1f, b);
        Assert.Equal(new[] { "quarter", "b" }, log);
        // Frame 100 is 1.667 s, past the end. The callback at 1.5 s must come before the
        // sequence's own completion, and the finished sequence must leave the system.
        world.Frames(60);
        Assert.Equal(new[] { "quarter", "b", "a", "after interval", "sequence" }, log);
        Assert.Equal(0, Tweening.System.Count);
    }

    [Fact]
    public void A_child_delay_is_an_offset_and_the_child_reads_its_start_when_reached()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Bounce").Transform;
        Tweening.Sequence()
            .Append(t.TweenScale(0f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f));
        // 0.75 s falls in the second child's delay, which runs from 0.5 s to 1 s, so the scale
        // rests at 0.
        world.Frames(45);
        Assert.Equal(0f, t.LocalScale.X, 4);
        // 1.25 s is halfway through the second child: from 0 to 2 gives 1. Had it read its start
        // when it was created, at scale 1, the result would be 1.5.
        world.Frames(30);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void An_eased_sequence_eases_its_whole_timeline()
    {
        var world = new TestWorld();
        float a = 0f;
        Tweening.Sequence()
            .Append(Tweening.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweening.To(() => a, v => a = v, 2f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.InCubic);
        world.Frames(30);
        // Halfway through InCubic is 1/8 of the timeline: a quarter of the first tween.
        Assert.Equal(0.25f, a, 3);
    }

    /// <summary>
    /// Builds a 1 s sequence that scales a panel linearly from 0 through 1 to 2. The scale is
    /// zeroed before any frame runs, so the first child captures 0 as its start. Auto-kill is off
    /// because callers reverse or restart the sequence after it has completed.
    /// </summary>
    private static (Sequence, Transform) Pop(TestWorld world)
    {
        Transform t = SceneObject.Create("Panel").Transform;
        t.LocalScale = Vector3.Zero;
        Sequence s = Tweening.Sequence()
            .Append(t.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        return (s, t);
    }

    [Fact]
    public void Playing_backwards_retraces_the_sequence_and_fires_rewind_at_the_start()
    {
        var world = new TestWorld();
        (Sequence s, Transform t) = Pop(world);
        int rewound = 0, completed = 0;
        s.OnRewind(() => rewound++).OnComplete(() => completed++);
        // One frame more than the 1 s timeline, so the end is reached even if the summed frame
        // times round slightly short.
        world.Frames(61);
        Assert.Equal(2f, t.LocalScale.X);
        Assert.Equal(1, completed);
        Assert.False(s.IsKilled);

        s.PlayBackwards();
        world.Frames(30);
        Assert.Equal(1f, t.LocalScale.X, 3);
        world.Frames(31);
        Assert.Equal(0f, t.LocalScale.X);
        Assert.Equal(1, rewound);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Playing_backwards_from_the_start_fires_nothing()
    {
        var world = new TestWorld();
        (Sequence s, Transform t) = Pop(world);
        int rewound = 0;
        // Pausing before the first frame keeps the sequence at position 0, so playing backwards
        // has no distance to cover and must not count as a rewind.
        s.Pause().OnRewind(() => rewound++);
        s.PlayBackwards();
        world.Frames(30);
        Assert.Equal(0, rewound);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Restart_goes_back_to_the_captured_start_and_plays_again()
    {
        var world = new TestWorld();
        (Sequence s, Transform t) = Pop(world);
        int completed = 0;
        s.OnComplete(() => completed++);
        world.Frames(61);
        s.Restart();
        // No frame has run since Restart, so the call itself has to put the scale back.
        Assert.Equal(0f, t.LocalScale.X);
        world.Frames(15);
        Assert.Equal(0.5f, t.LocalScale.X, 3);
        world.Frames(46);
        Assert.Equal(2f, t.LocalScale.X);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void A_paused_sequence_waits_until_played()
    {
        var world = new TestWorld();
        (Sequence s, Transform t) = Pop(world);
        s.Pause();
        world.Frames(30);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        s.Play();
        world.Frames(15);
        Assert.Equal(0.5f, t.LocalScale.X, 3);
    }

    [Fact]
    public void A_yoyo_sequence_swings_back_and_fires_its_callbacks_each_forward_pass()
    {
        var world = new TestWorld();
        Transform t = SceneObject.Create("Platform").Transform;
        int hits = 0;
        Tweening.Sequence()
            .Append(t.TweenLocalMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => hits++)
            .SetLoops(-1, LoopType.Yoyo);
        // Each pass takes 1 s. At 1.5 s the platform is halfway back (2), at 2.5 s halfway out
        // again (2), and at 3 s at the far end (4).
        world.Frames(90);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        world.Frames(60);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        world.Frames(30);
        Assert.Equal(4f, t.LocalPosition.X, 3);
        // The callback counts at 0.5 s and 2.5 s; the backward crossing at 1.5 s adds nothing.
        Assert.Equal(2, hits);
    }
}
