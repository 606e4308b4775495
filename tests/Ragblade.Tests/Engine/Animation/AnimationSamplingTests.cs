/*
 * Checks the poses that clips produce, from single curves sampled directly to animators run for a
 * number of frames. The frame tests build a rig, let a TestWorld advance it at 1/60 s per frame
 * and compare the arm's yaw and position with the value worked out for that time. They also cover
 * what happens to bones a clip leaves alone, and which clock drives an animator.
 */
using System.Numerics;
using Ragblade.Engine.Animation;

namespace Ragblade.Tests.Engine.Animation;

public class AnimationSamplingTests
{
    /// <summary>
    /// With linear keys the arm turns 180° and rises 2 units per second until 0.5 s, so a frame
    /// adds 3° of yaw.
    /// </summary>
    private static AnimationClip Swing(bool loop, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var clip = new AnimationClip("Swing", 0.5f, loop)
            .AddRotationKey("Hips/Arm", 0f, new Vector3(0, 0, 0))
            .AddRotationKey("Hips/Arm", 0.5f, new Vector3(0, 90, 0))
            .AddPositionKey("Hips/Arm", 0f, Vector3.Zero)
            .AddPositionKey("Hips/Arm", 0.5f, new Vector3(0, 1, 0));
        // Set after the keys, on the curve they created for this path; the value applies to the
        // curve, not to a single key.
        clip.Curve("Hips/Arm").Interpolation = interpolation;
        return clip;
    }

    [Theory]
    [InlineData(15, false, 45f, 0.5f)]   // between keys: slerp and lerp halfway
    [InlineData(30, false, 90f, 1f)]     // on the last key
    [InlineData(45, false, 90f, 1f)]     // past the end: a clamped clip holds its last pose
    [InlineData(45, true, 45f, 0.5f)]    // a looping clip wraps: 0.75 s plays as 0.25 s
    [InlineData(66, true, 18f, 0.2f)]    // second loop: 1.1 s plays as 0.1 s
    public void The_animator_samples_the_clip_at_the_state_time(int frames, bool loop, float yaw, float height)
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        AnimationRig.AddAnimator(body, new AnimatorController("Rig").AddState("Swing", Swing(loop)));

        world.Frames(frames);

        Assert.Equal(yaw, AnimationRig.Yaw(arm), 1);
        Assert.Equal(height, arm.LocalPosition.Y, 3);
        // The rig places the arm at x = 0.5, but the position keys have x = 0: keys replace the
        // rest position and are not added to it.
        Assert.Equal(0f, arm.LocalPosition.X, 5);
    }

    [Fact]
    public void Animators_playing_one_clip_each_take_the_pose_of_their_own_time_also_fading_into_the_same_clip()
    {
        var world = new TestWorld();
        var controller = new AnimatorController("Rig")
            .AddParameter("Again", AnimatorParameterType.Trigger)
            .AddState("Swing", Swing(loop: true));
        // A from-any transition skips the state it leads to by default, so fading from Swing into
        // Swing has to be allowed explicitly.
        controller.AddTransitionFromAny("Swing", 0.5f).When("Again", ConditionMode.True).CanTransitionToSelf = true;
        AnimationRig.AddAnimator(AnimationRig.Body(out var first), controller);
        Animator fading = AnimationRig.AddAnimator(AnimationRig.Body(out var second), controller);
        world.Frames(6);
        Assert.Equal(18f, AnimationRig.Yaw(first), 1);
        Assert.Equal(18f, AnimationRig.Yaw(second), 1);

        // One starts later; another fades from its own swing into the swing from its start.
        AnimationRig.AddAnimator(AnimationRig.Body(out var late), controller);
        // The controller is shared but the trigger belongs to this animator, so the first one
        // plays on undisturbed. The next frame starts the fade at time 0 and the five after it add
        // 1/12 s, a sixth of the 0.5 s fade: 36° − 21° / 6 = 32.5°.
        fading.SetTrigger("Again");
        world.Frames(6);
        Assert.Equal(36f, AnimationRig.Yaw(first), 1);   // 0.2 s
        Assert.Equal(18f, AnimationRig.Yaw(late), 1);    // 0.1 s
        Assert.True(fading.IsInTransition);
        // A sixth of the way from the swing at 0.2 s (36°) to the one at 1/12 s (15°).
        Assert.InRange(AnimationRig.Yaw(second), 32.3f, 32.7f);
    }

    [Fact]
    public void Step_interpolation_holds_each_key_until_the_next()
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        AnimationRig.AddAnimator(body, new AnimatorController("Rig").AddState("Swing", Swing(false, KeyInterpolation.Step)));

        // Frame 29 is at 0.483 s, just before the second key, so the first key's 0° must still
        // hold; frame 30 reaches 0.5 s and jumps to 90°.
        world.Frames(29);
        Assert.Equal(0f, AnimationRig.Yaw(arm), 2);
        world.Frames(1);
        Assert.Equal(90f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void Rotations_take_the_short_way_round_between_keys()
    {
        var clip = new AnimationClip("Turn", 1f, false)
            .AddRotationKey("Bone", 0f, new Vector3(0, 170, 0))
            .AddRotationKey("Bone", 1f, new Vector3(0, -170, 0));
        Quaternion half = clip.Curve("Bone").SampleRotation(0.5f);
        // From 170° to −170° is 20° through 180°, while the long way would pass through 0°. At
        // 180° the sign of the yaw can fall either way, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(AnimationRig.Yaw(half)), 1);
    }

    [Fact]
    public void Euler_keys_apply_z_then_x_then_y()
    {
        var clip = new AnimationClip("Tilt", 1f, false).AddRotationKey("Bone", 0f, new Vector3(30, 40, 50));
        Quaternion sampled = clip.Curve("Bone").SampleRotation(0f);
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y. The key holds its angles in x, y, z order.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        Assert.True(Ragblade.Engine.Math.Rotation.Angle(sampled, expected) < 0.01f);
    }

    [Fact]
    public void Bones_a_state_does_not_move_return_to_their_rest_pose()
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        var hips = arm.Parent!;
        // This is set before the animator is attached, so 10° is the rest pose of the hips. It
        // differs from zero to tell a return to rest from a reset to identity.
        hips.LocalRotation = Ragblade.Engine.Math.Rotation.Euler(0, 10, 0);
        var bend = new AnimationClip("Bend", 1f, true).AddRotationKey("Hips", 0f, new Vector3(0, 60, 0));
        var controller = new AnimatorController("Rig")
            .AddState("Bend", bend)
            .AddState("Arm", AnimationRig.Hold("ArmOnly", 20f))
            .AddParameter("Go", AnimatorParameterType.Bool);
        controller.AddTransition("Bend", "Arm").When("Go", ConditionMode.True);
        var animator = AnimationRig.AddAnimator(body, controller);

        world.Frames(2);
        Assert.Equal(60f, AnimationRig.Yaw(hips), 2);
        animator.SetBool("Go", true);
        world.Frames(2);
        Assert.Equal("Arm", animator.CurrentStateName);
        // The Arm state's clip has no curve for the hips, so they must go back to 10° and not keep
        // the 60° that Bend left.
        Assert.Equal(10f, AnimationRig.Yaw(hips), 2);
        Assert.Equal(20f, AnimationRig.Yaw(arm), 2);
    }

    [Fact]
    public void Animators_run_on_scaled_time_per_frame_or_per_physics_step()
    {
        var world = new TestWorld();
        world.Runtime.Clock.TimeScale = 0.5f;
        // The clip is far longer than the run, so it can't end, and normalized time × 10 gives the
        // seconds played.
        var clip = AnimationRig.Hold("Long", 0f, length: 10f, loop: false);
        var framed = AnimationRig.AddAnimator(AnimationRig.Body(out _), new AnimatorController("A").AddState("Long", clip));
        var stepped = AnimationRig.AddAnimator(AnimationRig.Body(out _), new AnimatorController("B").AddState("Long", clip));
        stepped.UpdateMode = AnimatorUpdateMode.PhysicsStep;

        world.Frames(60);

        // 60 frames are 1 s, halved by the time scale to 0.5 s.
        Assert.Equal(0.5f, framed.GetCurrentStateInfo().NormalizedTime * 10f, 3);
        long steps = world.Runtime.Clock.PhysicsStepCount;
        // Ensures physics steps really ran; with none, the comparison below would hold trivially
        // at zero.
        Assert.InRange(steps, 20, 30);
        Assert.Equal(steps * world.Runtime.Clock.PhysicsStepLength, stepped.GetCurrentStateInfo().NormalizedTime * 10f, 3);
    }
}
