/*
 * Checks how an animator chooses its state: conditions, triggers, exit times, from-any
 * transitions, cross-fades, and control by Play, Restart, Speed and enabling. Most tests use the
 * Soldier controller and start through Run, which gives an animator that has already played one
 * frame. Setting a parameter changes no state by itself; the next frame does. The frame that takes
 * a transition enters the new state at time 0, and only later frames add 1/60 s each, which is
 * where the frame counts come from.
 */
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Animation;

public class AnimatorStateMachineTests
{
    // Idle (0°) ⇄ Walk (40°) on "Move"; any state → Hit (60°, 0.5 s, once) on "Attack"; Hit → Idle at its end.
    private static AnimatorController Soldier(float walkBlend = 0f)
    {
        // No default state is named, so the animator starts in the first one added, Idle. The
        // poses have different yaws, so the arm's angle alone shows which state is playing.
        var c = new AnimatorController("Soldier")
            .AddParameter("Move", AnimatorParameterType.Bool)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddState("Idle", AnimationRig.Hold("Idle", 0f))
            .AddState("Walk", AnimationRig.Hold("Walk", 40f))
            .AddState("Hit", AnimationRig.Hold("Hit", 60f, length: 0.5f, loop: false));
        // With walkBlend 0 this is a cut; a positive value gives a fade in seconds, on this
        // transition only.
        c.AddTransition("Idle", "Walk", walkBlend).When("Move", ConditionMode.True);
        c.AddTransition("Walk", "Idle").When("Move", ConditionMode.False);
        c.AddTransitionFromAny("Hit").When("Attack", ConditionMode.True);
        c.AddTransition("Hit", "Idle").WithExitTime(1f);
        return c;
    }

    private static (TestWorld World, Animator Animator, Transform Arm) Run(AnimatorController controller)
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        var animator = AnimationRig.AddAnimator(body, controller);
        // Lets the animator enter its default state and play 1/60 s of it before the test acts.
        world.Frames(1);
        return (world, animator, arm);
    }

    /// <summary>
    /// The initial value never meets the condition, so the first frame leaves the animator in A and
    /// only the new value can cause the change. The rows with value equal to threshold show that
    /// Greater is strict: 2 is not greater than 2.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.True, 0f, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.True, 0f, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.False, 0f, 1f, 0f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 2f, 0f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 2f, 0f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Less, 2f, 5f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 4f, 0f, 4f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 4f, 0f, 5f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEquals, 4f, 4f, 5f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0f, 0.75f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 1f, 0.75f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Equals, 0.5f, 0f, 0.5f, true)]
    public void A_transition_is_taken_exactly_when_its_condition_holds(AnimatorParameterType type, ConditionMode mode, float threshold, float initial, float value, bool taken)
    {
        // One number fills the three defaults, with non-zero as true; the parameter's type decides
        // which of them counts.
        var parameter = new AnimatorParameter("P", type) { DefaultBool = initial != 0f, DefaultInt = (int)initial, DefaultFloat = initial };
        var controller = new AnimatorController("Cases")
            .AddParameter(parameter)
            .AddState("A", AnimationRig.Hold("A", 0f))
            .AddState("B", AnimationRig.Hold("B", 90f));
        controller.AddTransition("A", "B").When("P", mode, threshold);
        var (world, animator, arm) = Run(controller);
        Assert.Equal("A", animator.CurrentStateName);

        switch (type)
        {
            case AnimatorParameterType.Bool: animator.SetBool("P", value != 0f); break;
            case AnimatorParameterType.Int: animator.SetInteger("P", (int)value); break;
            default: animator.SetFloat("P", value); break;
        }
        world.Frames(2);

        Assert.Equal(taken ? "B" : "A", animator.CurrentStateName);
        // The transition has no blend, so the arm stands at exactly 0° or 90° and never between.
        Assert.Equal(taken ? 90f : 0f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var (world, animator, _) = Run(Soldier());
        animator.SetTrigger("Attack");
        // Reading the trigger must not consume it, since the transition in the next frame still
        // needs it.
        Assert.True(animator.IsTriggerSet("Attack"));
        // Hit begins in this frame. Its 0.5 s last 30 frames, so the 40 run below end ten frames
        // after the return to Idle.
        world.Frames(1);

        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));
        // Left set, the trigger would send the any-state transition round again after Hit ends.
        world.Frames(40);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        var (world, animator, _) = Run(Soldier());
        animator.SetTrigger("Attack");
        // Both calls fall between two frames, so no transition gets to see the trigger.
        animator.ResetTrigger("Attack");
        world.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_end_of_the_clip()
    {
        var (world, animator, arm) = Run(Soldier());
        animator.SetTrigger("Attack");
        world.Frames(1);
        Assert.Equal("Hit", animator.CurrentStateName);

        // Hit was entered at time 0, so 29 frames bring it to 29/60 s of its 0.5 s, or 29/30,
        // still short of exit time 1.
        world.Frames(29);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.Equal(29f / 30f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(60f, AnimationRig.Yaw(arm), 2);
        world.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        // The frame that reaches the end already shows the Idle pose, with no extra frame of Hit.
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void A_from_any_state_transition_leaves_every_state_but_does_not_restart_its_own()
    {
        var (world, animator, _) = Run(Soldier());
        animator.SetBool("Move", true);
        world.Frames(1);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetTrigger("Attack");
        // One frame to enter Hit and nine to advance it, so it stands at 9/30 when the trigger is
        // set again.
        world.Frames(10);
        Assert.Equal("Hit", animator.CurrentStateName);
        animator.SetTrigger("Attack");
        world.Frames(5);
        Assert.Equal("Hit", animator.CurrentStateName);
        // 9/30 plus five more frames gives 14/30; a restart would have given 4/30.
        Assert.Equal(14f / 30f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        // No transition used the second trigger, so it stays set.
        Assert.True(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void A_cross_fade_is_halfway_between_the_poses_at_half_the_blend()
    {
        var (world, animator, arm) = Run(Soldier(walkBlend: 0.5f));
        animator.SetBool("Move", true);
        world.Frames(1);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Walk", animator.GetNextStateInfo().Name);
        // The frame that starts the fade has progress 0 and still shows the pure Idle pose.
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);

        // 15 frames are 0.25 s of the 0.5 s fade: progress 0.5, and 20° between 0° and 40°.
        world.Frames(15);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.5f, animator.TransitionProgress, 3);
        Assert.Equal(20f, AnimationRig.Yaw(arm), 1);

        // The fade is complete after 30 frames; this makes 31, so rounding can't leave it just
        // unfinished.
        world.Frames(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(40f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void Speed_zero_freezes_pose_time_and_cross_fades()
    {
        var swing = new AnimationClip("Swing", 1f, true)
            .AddRotationKey("Hips/Arm", 0f, new System.Numerics.Vector3(0, 0, 0))
            .AddRotationKey("Hips/Arm", 1f, new System.Numerics.Vector3(0, 90, 0));
        var controller = new AnimatorController("Frozen")
            .AddParameter("Move", AnimatorParameterType.Bool)
            .AddState("Swing", swing)
            .AddState("Walk", AnimationRig.Hold("Walk", 0f));
        controller.AddTransition("Swing", "Walk", 0.5f).When("Move", ConditionMode.True);
        var (world, animator, arm) = Run(controller);
        // With the frame from Run this makes 30 frames, 0.5 s of a swing that covers 90° in 1 s.
        world.Frames(29);
        float yaw = AnimationRig.Yaw(arm);
        Assert.Equal(45f, yaw, 1);

        animator.Speed = 0f;
        animator.SetBool("Move", true);
        // The transition may begin while speed is 0, but neither the swing's time nor the fade may
        // move on, so the pose stays as it was.
        world.Frames(60);
        Assert.Equal(yaw, AnimationRig.Yaw(arm), 3);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0f, animator.TransitionProgress);

        animator.Speed = 1f;
        world.Frames(15);
        // Exactly 15/30: the fade had already begun during the freeze. Had it begun only now, the
        // first frame would add nothing and progress would be 14/30.
        Assert.Equal(0.5f, animator.TransitionProgress, 3);
    }

    [Fact]
    public void Restart_returns_to_the_default_state_at_time_zero_and_keeps_the_parameters()
    {
        var (world, animator, arm) = Run(Soldier());
        animator.SetBool("Move", true);
        world.Frames(10);
        Assert.Equal("Walk", animator.CurrentStateName);

        // Restart acts at once; state and time are checked before another frame runs.
        animator.Restart();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.True(animator.GetBool("Move"));

        // Move survived the restart, so without this the next frame would go straight back to
        // Walk.
        animator.SetBool("Move", false);
        world.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);
        // One frame of Idle's 1 s clip has been played since the restart.
        Assert.Equal(1f / 60f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_ends_a_cross_fade()
    {
        var (world, animator, arm) = Run(Soldier(walkBlend: 0.5f));
        animator.SetBool("Move", true);
        world.Frames(5);
        Assert.True(animator.IsInTransition);

        // Play needs no transition or condition and drops the fade to Walk immediately, not in the
        // next frame.
        animator.Play("Hit");
        Assert.False(animator.IsInTransition);
        world.Frames(1);
        Assert.Equal("Hit", animator.CurrentStateName);
        // The full 60° shows that nothing of Idle or Walk is still blended in.
        Assert.Equal(60f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void Parameters_set_while_inactive_are_kept_and_used_once_enabled()
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        // Made inactive before the animator is added, so the animator hasn't played a frame when
        // the calls below arrive.
        body.SetActive(false);
        var animator = AnimationRig.AddAnimator(body, Soldier());

        animator.SetBool("Move", true);
        animator.SetTrigger("Attack");
        // The controller declares no such parameter; setting it must pass without an exception.
        animator.SetBool("Missing", true);
        // Unlike the parameters, this request isn't kept: the animator is in Idle once the body
        // becomes active.
        animator.Play("Walk");
        world.Frames(5);
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);
        Assert.True(animator.GetBool("Move"));
        Assert.True(animator.IsTriggerSet("Attack"));

        body.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
        world.Frames(1);
        // Move and Attack both hold in this frame, and the from-any transition to Hit wins over
        // Idle to Walk, although the latter was added first.
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Enabling_a_disabled_animator_plays_its_default_state_from_the_start()
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        var opened = new AnimationClip("Open", 1f, false)
            .AddRotationKey("Hips/Arm", 0f, new System.Numerics.Vector3(0, 0, 0))
            .AddRotationKey("Hips/Arm", 1f, new System.Numerics.Vector3(0, 90, 0));
        var animator = AnimationRig.AddAnimator(body, new AnimatorController("Chest").AddState("Open", opened));
        // Disabled before the first frame, so the 30 frames below must neither pose the arm nor
        // add time to the clip.
        animator.Enabled = false;
        world.Frames(30);
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);

        animator.Enabled = true;
        world.Frames(30);
        // 30 frames from the moment of enabling are 0.5 s, or 45°. Had time counted while
        // disabled, the clip would have reached its end at 90°.
        Assert.Equal(45f, AnimationRig.Yaw(arm), 1);

        animator.Enabled = false;
        world.Frames(10);
        animator.Enabled = true;
        world.Frames(6);
        // Six frames are 0.1 s, or 9°, so enabling again starts the clip over; resuming from 45°
        // would give 54°.
        Assert.Equal(9f, AnimationRig.Yaw(arm), 1);
    }
}
