/*
 * Checks when animation events fire and who receives them. Rig puts a Listener and an Animator on
 * one body, the clip's events call the listener's methods by name, and the listener logs the calls
 * as text. Record steps the world frame by frame to tie those calls to frame numbers. A frame is
 * 1/60 s unless a test sets its own, so frame n ends at n/60 s of clip time.
 */
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The method names must match the names given to the events, and the parameter type decides
    /// which argument of the event arrives.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// When set, Mid stops this animator from inside the event call; when null, Mid only logs.
        /// </summary>
        public Animator? FreezeOnMid;

        public void Begin() => Calls.Add("Begin");
        public void Strike(string side) => Calls.Add("Strike:" + side);
        public void Count(int n) => Calls.Add("Count:" + n);
        /// <summary>
        /// The invariant culture keeps 2.5 written with a point, whatever the machine's locale.
        /// </summary>
        public void Charge(float f) => Calls.Add("Charge:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Mid()
        {
            Calls.Add("Mid");
            if (FreezeOnMid != null) FreezeOnMid.Speed = 0f;
        }
    }

    private sealed class SecondListener : Component
    {
        public int Begins;
        public void Begin() => Begins++;
    }

    /// <summary>Runs frames one by one and notes, per call, the frame (1 = first) in which it came.</summary>
    private static List<(int Frame, string Call)> Record(TestWorld world, Listener listener, int frames)
    {
        var seen = new List<(int, string)>();
        for (int f = 1; f <= frames; f++)
        {
            // Calls logged past this count came in the frame about to run; two calls in one frame
            // give two entries with the same number.
            int before = listener.Calls.Count;
            world.Frames(1);
            for (int i = before; i < listener.Calls.Count; i++) seen.Add((f, listener.Calls[i]));
        }
        return seen;
    }

    private static (Animator, Listener) Rig(AnimationClip clip)
    {
        var body = AnimationRig.Body(out _);
        var listener = body.AddComponent<Listener>();
        var animator = AnimationRig.AddAnimator(body, new AnimatorController("Events").AddState("Play", clip));
        return (animator, listener);
    }

    [Fact]
    public void Events_fire_once_per_pass_in_the_frame_that_reaches_their_time()
    {
        var world = new TestWorld();
        var clip = AnimationRig.Hold("Loop", 0f, length: 1f, loop: true);
        clip.AddEvent(0f, "Begin");
        clip.AddEvent(new AnimationEvent(0.25f, "Strike") { StringArgument = "left" });
        clip.AddEvent(new AnimationEvent(0.5f, "Count") { IntArgument = 7 });
        clip.AddEvent(new AnimationEvent(0.75f, "Charge") { FloatArgument = 2.5f });
        var (_, listener) = Rig(clip);

        var seen = Record(world, listener, 120);

        // The event at time 0 fires in the first frame and again at each wrap, frames 60 and 120.
        // The others follow from their times: 0.25 s × 60 is frame 15, and one pass later frame
        // 75.
        Assert.Equal(new[]
        {
            (1, "Begin"), (15, "Strike:left"), (30, "Count:7"), (45, "Charge:2.5"),
            (60, "Begin"), (75, "Strike:left"), (90, "Count:7"), (105, "Charge:2.5"),
            (120, "Begin"),
        }, seen);
    }

    [Fact]
    public void Every_component_with_the_method_receives_the_event()
    {
        var world = new TestWorld();
        var clip = AnimationRig.Hold("Once", 0f, length: 1f, loop: false);
        clip.AddEvent(0.5f, "Begin");
        var (animator, listener) = Rig(clip);
        // Added after the animator, so receivers must be found regardless of the order in which
        // components were attached.
        var second = animator.SceneObject.AddComponent<SecondListener>();

        // 90 frames are 1.5 s, so the clip has ended and held for half a second; the event at 0.5
        // s must still have fired only once.
        world.Frames(90);

        Assert.Equal(new[] { "Begin" }, listener.Calls);
        Assert.Equal(1, second.Begins);
    }

    /// <summary>
    /// The array holds the frame of each expected call, so a repeated number means two events
    /// within one step.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1, 2 })]
    [InlineData(true, new[] { 1, 1, 2, 3, 3 })]
    public void A_large_frame_step_fires_every_event_it_skips_across(bool loop, int[] frames)
    {
        // 0.3 s frames: a non-looping 1 s clip passes 0.1 and 0.2 in frame 1 and 0.45 in frame 2; a looping
        // 0.2 s clip with one event at 0.05 passes 0.05, 0.25 | 0.45 | 0.65, 0.85.
        var world = new TestWorld(frameTime: 0.3f);
        AnimationClip clip;
        if (loop)
        {
            clip = AnimationRig.Hold("Fast", 0f, length: 0.2f, loop: true);
            clip.AddEvent(0.05f, "Begin");
        }
        else
        {
            clip = AnimationRig.Hold("Slow", 0f, length: 1f, loop: false);
            clip.AddEvent(0.1f, "Begin").AddEvent(0.2f, "Begin").AddEvent(0.45f, "Begin");
        }
        var (_, listener) = Rig(clip);

        var seen = Record(world, listener, 3);

        Assert.Equal(frames, seen.Select(s => s.Frame).ToArray());
    }

    [Fact]
    public void An_event_that_sets_speed_zero_freezes_the_clip_at_its_time()
    {
        var world = new TestWorld();
        var clip = new AnimationClip("Blow", 1f, false)
            .AddRotationKey("Hips/Arm", 0f, new System.Numerics.Vector3(0, 0, 0))
            .AddRotationKey("Hips/Arm", 1f, new System.Numerics.Vector3(0, 90, 0))
            .AddEvent(0.5f, "Mid")
            .AddEvent(0.9f, "Begin");
        var (animator, listener) = Rig(clip);
        listener.FreezeOnMid = animator;

        // Mid comes at frame 30 and sets the speed to 0, so the remaining 90 frames must add no
        // time and never reach Begin at 0.9 s.
        world.Frames(120);
        Assert.Equal(new[] { "Mid" }, listener.Calls);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);

        animator.Speed = 1f;
        // 30 frames carry the clip from 0.5 s to 1 s, past Begin; resuming at exactly the time of
        // Mid must not fire Mid a second time.
        world.Frames(30);
        Assert.Equal(new[] { "Mid", "Begin" }, listener.Calls);
    }

    [Fact]
    public void A_clone_animates_its_own_bones_and_calls_its_own_components()
    {
        var world = new TestWorld();
        var template = SceneObject.CreateTemplate("Enemy");
        var hips = SceneObject.CreateTemplate("Hips", template.Transform);
        var arm = SceneObject.CreateTemplate("Arm", hips.Transform);
        var listener = template.AddComponent<Listener>();
        var clip = AnimationRig.Hold("Pose", 70f, length: 1f, loop: false);
        clip.AddEvent(0.5f, "Begin");
        template.AddComponent<Animator>().Controller = new AnimatorController("Enemy").AddState("Pose", clip);

        // The clones start 40 frames apart, so the first runs 80 frames and the second 40. Both
        // pass 0.5 s once, as the clip doesn't loop.
        var first = SceneObject.Clone(template);
        world.Frames(40);
        var second = SceneObject.Clone(template);
        world.Frames(40);

        // The template must stay untouched: a clone still holding references into it would log
        // here or turn the template's arm.
        Assert.Empty(listener.Calls);
        Assert.Equal(0f, AnimationRig.Yaw(arm.Transform), 2);
        Assert.Equal(new[] { "Begin" }, first.GetComponent<Listener>()!.Calls);
        Assert.Equal(new[] { "Begin" }, second.GetComponent<Listener>()!.Calls);
        Assert.Equal(70f, AnimationRig.Yaw(second.Transform.Find("Hips/Arm")!), 2);
    }
}
