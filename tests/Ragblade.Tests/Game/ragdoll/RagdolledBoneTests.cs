/*
 * Tests a single RagdolledBone through BoneRig: how its follow and rotate strengths ramp up, how
 * it takes hits, when it locks as static and how the move modes bring it to its twin. Settings are
 * picked so that one factor decides each outcome, for example a rate of zero or strengths of zero.
 * Mode calls start a routine that advances as frames run, so an assert straight after a call tests
 * its immediate effect and one after Frames tests the ramp. Rates are per second and a frame is
 * 0.02 s, so a MoveTowards rate of 1 adds 0.02 per frame.
 */
using System.Numerics;
using Ragblade.Engine.Routines;

namespace Ragblade.Tests.Game.ragdoll;

public class RagdolledBoneTests
{
    [Fact]
    public void A_ramp_that_moves_at_rate_zero_never_changes_and_never_ends()
    {
        // Only the follow strength is frozen. Rotate gains 1000 × 0.02 = 20 per frame and reaches
        // 90 on the fifth, yet the routine stays alive because one of its two targets is unmet.
        var rig = new BoneRig(BoneRig.Settings(upForce: 0f, upRotate: 1000f));
        rig.Bone.SetActiveRagdoll();
        rig.Frames(100);
        Assert.Equal(0f, rig.Follow);
        Assert.Equal(90f, rig.Rotate);
        Assert.False(rig.Ramp!.IsFinished);
    }

    [Fact]
    public void A_ramp_whose_targets_are_met_ends_at_once()
    {
        var rig = new BoneRig(BoneRig.Settings(follow: 0f, rotate: 0f));
        rig.Bone.SetSettings(BoneRig.Settings(follow: 0f, rotate: 0f));
        // The strengths start at zero and so do the targets, so the routine ends inside the call,
        // before any frame runs.
        Assert.True(rig.Ramp!.IsFinished);
    }

    [Theory]
    [InlineData(UpFunction.Lerp)]
    [InlineData(UpFunction.MoveTowards)]
    public void A_ramp_lands_exactly_on_its_targets_and_ends(UpFunction function)
    {
        // The targets are no multiples of the steps: MoveTowards adds 0.8 and 18 per frame, so the
        // last step must be cut short to land on 10.3 and 333.3. For Lerp, which slows as it gets
        // near, exact equality also requires a final snap.
        var rig = new BoneRig(BoneRig.Settings(follow: 10.3f, rotate: 333.3f, upForce: 40f, upRotate: 900f, function: function));
        rig.Bone.SetActiveRagdoll();
        rig.Frames(1);
        Assert.InRange(rig.Follow, 0.01f, 10.29f);
        rig.Frames(400);
        Assert.Equal(10.3f, rig.Follow);
        Assert.Equal(333.3f, rig.Rotate);
        Assert.True(rig.Ramp!.IsFinished);
    }

    [Fact]
    public void A_zero_hit_on_an_active_bone_restarts_the_ramp_from_zero_without_a_fade()
    {
        var rig = new BoneRig(BoneRig.Settings(upForce: 1f, upRotate: 1f));
        rig.Bone.SetActiveRagdoll();
        rig.Frames(30);
        Assert.True(rig.Follow > 0f);
        CoroutineSupprot.CheckInstance();
        Routine? before = rig.Ramp;

        rig.Bone.AddVelocity(Vector3.Zero);

        Assert.NotSame(before, rig.Ramp);
        // Thirty frames at rate 1 had brought the strengths to about 0.6, so a value of at most
        // one step, 0.02, can only come from a restart.
        Assert.True(rig.Follow <= 0.02f && rig.Rotate <= 0.02f, "the strengths were not reset");
        CoroutineSupprot runner = rig.Runtime.FindFirst<CoroutineSupprot>()!;
        // A fade would have entered the bone in the runner's table; the missing key shows that a
        // zero hit starts none.
        Assert.False(runner.ObjectsForHelp.ContainsKey(rig.Bone));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(31f, false)]
    public void A_hit_velocity_of_30_or_less_fades_before_the_next_step(float speed, bool goneAtOnce)
    {
        var rig = new BoneRig(BoneRig.Settings());
        rig.Bone.SetActiveRagdoll();
        rig.Bone.AddVelocity(new Vector3(speed, 0f, 0f));
        // No frame has run yet: at 30 the added velocity is already zero when AddVelocity returns,
        // while at 31 a rest remains until the next frame.
        Assert.Equal(goneAtOnce, rig.Additional == Vector3.Zero);
        rig.Frames(1);
        Assert.Equal(Vector3.Zero, rig.Additional);
    }

    [Fact]
    public void A_hit_on_a_static_bone_changes_nothing_but_the_fade()
    {
        var rig = new BoneRig(BoneRig.Settings(upForce: 1f, upRotate: 1f));
        rig.Bone.SetStatic(1f, false);
        // Ten frames bring the follow strength to only about 0.2 of 10, so the ramp is still
        // running and a restart would show in both the value and the routine.
        rig.Frames(10);
        float follow = rig.Follow;
        Routine? ramp = rig.Ramp;
        Vector3 position = rig.Bone.Transform.Position;

        rig.Bone.AddVelocity(new Vector3(5f, 0f, 0f));

        Assert.Equal(follow, rig.Follow);
        Assert.Same(ramp, rig.Ramp);
        Assert.Equal(Vector3.Zero, rig.Additional);
        Assert.Equal(position, rig.Bone.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.Bone.Rigidbody.Velocity);
    }

    [Fact]
    public void A_hit_on_a_limp_bone_sets_its_velocity()
    {
        var rig = new BoneRig(BoneRig.Settings());
        rig.Bone.SetFullRagdoll();
        rig.Bone.AddVelocity(new Vector3(0f, 3f, 0f));
        // The vector is taken as a velocity, and no frame runs in between in which gravity could
        // alter it.
        Assert.Equal(new Vector3(0f, 3f, 0f), rig.Bone.Rigidbody.Velocity);
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 5, false)]
    [InlineData(true, 12, true)]
    public void Static_locks_at_once_or_after_its_active_phase(bool withActive, int frames, bool locked)
    {
        // The active phase lasts while its clock is within the delay: 0.2 s is 11 steps of 0.02 s.
        var rig = new BoneRig(BoneRig.Settings(toStatic: 0.2f));
        rig.Bone.SetStatic(1f, withActive);
        // Five frames are 0.1 s, still inside the active phase; twelve are one more than the
        // eleven it lasts. With zero frames the lock must already have happened in SetStatic.
        rig.Frames(frames);
        Assert.Equal(locked, rig.Bone.Rigidbody.IsKinematic);
        Assert.Equal(locked, rig.Collider.IsTrigger);
        Assert.Equal(locked, !rig.Bone.Rigidbody.UseGravity);
    }

    /// <summary>
    /// The offsets bracket the finish distance from both sides: between 0.09 and 0.11 for a root
    /// bone, between 0.45 and 0.55 for any other.
    /// </summary>
    [Theory]
    [InlineData(true, 0.09f, true)]
    [InlineData(true, 0.11f, false)]
    [InlineData(false, 0.45f, true)]
    [InlineData(false, 0.55f, false)]
    public void Static_blending_finishes_within_its_distance_then_copies_the_twin(bool root, float offset, bool copies)
    {
        // Zero strengths: the blend never moves the bone, so only the finish test decides.
        var rig = new BoneRig(BoneRig.Settings(follow: 0f, rotate: 0f), root, new Vector3(offset, 0f, 0f));
        Vector3 start = rig.Bone.Transform.Position;
        rig.Bone.SetStatic(1f, false);
        rig.Frames(3);
        // The twin moves after the blend had its chance to finish. A copying bone must move along
        // by more than 0.5, while an unfinished one, having no strength, stays exactly at its
        // start.
        rig.Twin.LocalPosition += new Vector3(0f, 0f, 1f);
        rig.TwinParent.Rotation = Ragblade.Engine.Math.Rotation.Euler(0f, 0f, 10f);
        rig.Frames(1);
        if (copies)
        {
            // A root bone must meet the twin in world space. Another bone gets the slack of offset
            // + 0.2, because its own parent does not make the 10 degree turn of TwinParent.
            Assert.True(Vector3.Distance(rig.Twin.Position, rig.Bone.Transform.Position) < (root ? 1e-4f : offset + 0.2f));
            Assert.True(Vector3.Distance(start, rig.Bone.Transform.Position) > 0.5f);
        }
        else Assert.Equal(start, rig.Bone.Transform.Position);
    }

    [Fact]
    public void A_copying_bone_follows_every_move_of_its_twin()
    {
        var rig = new BoneRig(BoneRig.Settings(follow: 100f, rotate: 900f), root: true);
        rig.Bone.SetStatic(1f, false);
        rig.Frames(20);
        for (int i = 0; i < 10; i++)
        {
            // A jump of 0.3 per frame is 15 units per second; meeting the twin within 1e-4 on each
            // frame leaves no room for a bone that merely chases it.
            rig.TwinParent.Position += new Vector3(0.3f, 0f, 0f);
            rig.Frames(1);
            Assert.True(Vector3.Distance(rig.Twin.Position, rig.Bone.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Custom_settings_keep_their_own_values_but_ramp_to_the_handed_strengths()
    {
        // The rates give 20 and 2000 per frame, more than the targets of 7 and 70, so five frames
        // are ample and only the choice of target is tested.
        var rig = new BoneRig(BoneRig.Settings(follow: 1f, rotate: 1f, upForce: 1000f, upRotate: 100000f));
        rig.Bone.Set("_isCustomSettings", true);
        RagdolledBoneSettings handed = BoneRig.Settings(follow: 7f, rotate: 70f);
        handed.MaxDepenetrationVelocity = 9f;
        rig.Bone.SetSettings(handed);
        rig.Frames(5);
        Assert.Equal(1f, rig.Bone.RagdolledBoneSettings.FollowForce);
        // The 2 comes from the rig's own settings; the handed 9 must not reach the rigid body.
        Assert.Equal(2f, rig.Bone.Rigidbody.MaxDepenetrationVelocity);
        Assert.Equal(7f, rig.Follow);
        Assert.Equal(70f, rig.Rotate);
    }

    [Theory]
    [InlineData(MoveMode.Velocity)]
    [InlineData(MoveMode.MovePosition)]
    [InlineData(MoveMode.MoveTowards)]
    [InlineData(MoveMode.Force)]
    public void Every_move_mode_brings_the_bone_to_its_twin(MoveMode mode)
    {
        // Force mode gets a far larger strength because a force is divided by mass and worked
        // against by the damping. At 10000 per second the ramp adds 200 per frame, so even 4000
        // stands after 20 of the 250 frames.
        var rig = new BoneRig(BoneRig.Settings(follow: mode == MoveMode.Force ? 4000f : 20f, upForce: 10000f, move: mode), twinOffset: new Vector3(1f, 0f, 0f));
        rig.Bone.Rigidbody.UseGravity = false;
        rig.Bone.Rigidbody.LinearDamping = 3f;
        float before = Vector3.Distance(rig.Twin.Position, rig.Bone.Transform.Position);
        rig.Bone.SetActiveRagdoll();
        // Gravity is cleared again after the mode change, so the frames run without it whatever
        // SetActiveRagdoll set.
        rig.Bone.Rigidbody.UseGravity = false;
        rig.Frames(250);
        float after = Vector3.Distance(rig.Twin.Position, rig.Bone.Transform.Position);
        Assert.True(after < before * 0.3f, $"{mode}: {before} -> {after}");
    }
}
