/*
 * Checks when routines and delayed calls resume within a frame, and what stops them. Make builds a
 * world with a fixed frame time and a Host that logs its frame work; tests start routines on the
 * host, run a set number of frames and compare the log or captured values. Steps logs before and
 * after one wait, while WaitThen runs a callback at the moment of resuming. The order of log
 * entries is the result under test, so adding an entry or a frame changes what is expected.
 */
using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Component
    {
        protected internal override void OnFrame() => Log.Add("frame");
        public readonly List<string> Log = new();
    }

    private static (TestWorld World, Host Host) Make(float frameTime = 0.02f)
    {
        var world = new TestWorld(frameTime: frameTime);
        var host = SceneObject.Create("Host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// The wait is whatever the routine yields: null for the next frame, or an object from Wait.
    /// The name tells routines apart when several share a log.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name = "r")
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":resumed");
    }

    [Fact]
    public void First_step_runs_at_once_and_next_frame_wait_resumes_after_the_frame_work()
    {
        var (world, host) = Make();
        host.StartRoutine(Steps(host.Log, null));
        Assert.Equal(new[] { "r:start" }, host.Log);
        world.Frames(1);
        Assert.Equal(new[] { "r:start", "frame", "r:resumed" }, host.Log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 25)]   // 0.5 s at 0.02 s frames: resumes on frame 25
    [InlineData(0f, 0.5f, -1)]   // time scale 0: scaled seconds never pass
    public void Scaled_seconds_follow_the_time_scale(float scale, float seconds, int expectedFrame)
    {
        var (world, host) = Make();
        Time.TimeScale = scale;
        // -1 stands for never resumed, which is the expected outcome at time scale 0.
        int resumedAt = -1;
        host.StartRoutine(WaitThen(Wait.Seconds(seconds), () => resumedAt = Time.FrameCount));
        world.Frames(60);
        // Frames count from 0 inside the callback, so resuming on the 25th frame (0.5 / 0.02)
        // reads a FrameCount of 24.
        Assert.Equal(expectedFrame < 0 ? -1 : expectedFrame - 1, resumedAt);
    }

    [Fact]
    public void Real_seconds_pass_at_time_scale_zero()
    {
        var (world, host) = Make();
        Time.TimeScale = 0f;
        bool resumed = false;
        host.StartRoutine(WaitThen(Wait.RealSeconds(0.1f), () => resumed = true));
        // At 0.02 s a frame, 0.1 s is five frames. Checking after four and after six leaves room
        // for rounding at the fifth.
        world.Frames(4);
        Assert.False(resumed);
        world.Frames(2);
        Assert.True(resumed);
    }

    [Fact]
    public void Physics_step_wait_resumes_after_the_next_step_and_sees_the_step_length()
    {
        var (world, host) = Make(frameTime: 0.02f);
        float seenDelta = -1;
        bool inStep = false;
        host.StartRoutine(WaitThen(Wait.PhysicsStep, () => { seenDelta = Time.DeltaTime; inStep = Time.InPhysicsStep; }));
        // Differs from the frame time of 0.02, so the delta seen by the callback shows whether it
        // ran in a step or in ordinary frame work.
        Time.PhysicsStepLength = 0.01f;
        world.Frames(1);
        Assert.True(inStep);
        Assert.Equal(0.01f, seenDelta);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_after_frame_work_of_the_same_frame()
    {
        var (world, host) = Make();
        var log = host.Log;
        var late = SceneObject.Create("Late").AddComponent<AfterFrameLogger>();
        late.Log = log;
        world.Frames(1);
        // Drops the entries of the first frame, so the list compared below covers a single frame.
        log.Clear();
        host.StartRoutine(Steps(log, Wait.EndOfFrame));
        world.Frames(1);
        Assert.Equal(new[] { "r:start", "frame", "after", "r:resumed" }, log);
    }

    private sealed class AfterFrameLogger : Component
    {
        public List<string> Log = new();
        protected internal override void OnAfterFrame() => Log.Add("after");
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends_and_nested_enumerators_run_inline()
    {
        var (world, host) = Make();
        var log = new List<string>();
        Routine inner = host.StartRoutine(Steps(log, Wait.Seconds(0.1f), "inner"));
        host.StartRoutine(Outer(log, inner));
        // The nested steps take one frame, well before inner's 0.1 s is up, so outer is already
        // waiting when inner ends. Ten frames make 0.2 s, enough for that and for outer's last
        // one-frame wait.
        world.Frames(10);
        Assert.Equal(new[] { "inner:start", "outer:start", "nested:start", "nested:resumed", "inner:resumed", "outer:after-inner", "outer:end" }, log);

        static IEnumerator Outer(List<string> log, Routine inner)
        {
            log.Add("outer:start");
            yield return Steps(log, null, "nested");
            yield return inner;
            log.Add("outer:after-inner");
            yield return null;
            log.Add("outer:end");
        }
    }

    [Fact]
    public void Polled_condition_is_first_polled_on_the_next_frame()
    {
        var (world, host) = Make();
        int polls = 0;
        bool resumed = false;
        // The condition is true from the start, so a poll made while starting the routine would
        // show up as a count of 1 before any frame.
        host.StartRoutine(WaitThen(Wait.Until(() => { polls++; return true; }), () => resumed = true));
        Assert.Equal(0, polls);
        world.Frames(1);
        Assert.Equal(1, polls);
        Assert.True(resumed);
    }

    [Fact]
    public void Stopping_by_handle_all_of_a_component_and_deactivation()
    {
        var (world, host) = Make();
        var log = new List<string>();
        Routine a = host.StartRoutine(Steps(log, null, "a"));
        a.Stop();
        a.Stop(); // stopping a finished routine is harmless
        host.StartRoutine(Steps(log, null, "b"));
        host.StopAllRoutines();
        // A second host is needed because the first one's routines are already stopped; this one
        // shows that deactivating the object stops them too.
        var other = SceneObject.Create("Other").AddComponent<Host>();
        other.StartRoutine(Steps(log, null, "c"));
        other.SceneObject.SetActive(false);
        world.Frames(3);
        // All three waited for just one frame, so any routine still alive would have logged its
        // resumption during these three.
        Assert.Equal(new[] { "a:start", "b:start", "c:start" }, log);
        Assert.True(a.IsFinished);
    }

    [Fact]
    public void Delayed_call_fires_after_scaled_seconds_even_when_the_object_is_inactive()
    {
        var (world, host) = Make();
        var target = SceneObject.Create("Target").AddComponent<Counter>();
        target.Invoke(nameof(Counter.Hit), 0.1f);
        target.SceneObject.SetActive(false);
        world.Frames(4);
        Assert.Equal(0, target.Hits);
        world.Frames(2);
        Assert.Equal(1, target.Hits);
        target.Invoke(nameof(Counter.Hit), 0.05f);
        // Unlike deactivation, destroying the object cancels the call: it was due after 0.05 s,
        // and three frames make 0.06 s, yet the count stays at 1.
        SceneObject.Destroy(target.SceneObject);
        world.Frames(3);
        Assert.Equal(1, target.Hits);
    }

    private sealed class Counter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// The callback runs inside the resumed routine, so the Time values it reads are those of the
    /// moment the wait ended.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
