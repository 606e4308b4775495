/*
 * Checks where an aimed bone points after whole frames of a TestWorld, first on a bare child
 * object and then on a bone that an animator poses as well. The tests set up the constraint, run
 * frames and read the resulting directions.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Animation;

public class AimConstraintTests
{
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 90f)]
    public void The_weight_blends_the_bone_from_its_own_rotation_to_the_target(float weight, float expectedYaw)
    {
        var world = new TestWorld();
        var chest = SceneObject.Create("Chest");
        chest.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        var head = SceneObject.Create("Head", chest.Transform);
        var target = SceneObject.Create("Target");
        // The head sits at the origin, so a target on +X lies at yaw 90, while the chest alone
        // gives the head yaw 30; weight 0.5 must land on 60.
        target.Transform.Position = new Vector3(10, 0, 0);
        var aim = head.AddComponent<AimConstraint>();
        aim.Target = target.Transform;
        aim.Weight = weight;

        // Several frames: the turn must not build up on a bone nothing animates.
        world.Frames(5);

        Vector3 forward = head.Transform.Forward;
        Assert.Equal(expectedYaw, MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg, 1);
        Assert.Equal(1f, head.Transform.Up.Y, 3);
    }

    [Fact]
    public void The_aim_axis_points_at_the_target_after_the_animator_has_posed_the_bone()
    {
        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        AnimationRig.AddAnimator(body, new AnimatorController("Rig").AddState("Hold", AnimationRig.Hold("Hold", 45f)));
        var aim = body.AddComponent<AimConstraint>();
        aim.Bone = arm;
        aim.AimAxis = Vector3.UnitX;
        // The arm's pivot is at (0.5, 0, 0), so this point is straight above it and the local x
        // axis must end up on world +Y.
        aim.TargetPoint = new Vector3(0.5f, 5f, 0f);

        world.Frames(3);

        Vector3 axis = arm.TransformDirection(Vector3.UnitX);
        Assert.True(Vec.Angle(axis, Vector3.UnitY) < 0.05f, $"arm's x axis is {axis}");
        // Without weight the animator's 45° must show again, so the aim may leave nothing behind
        // in the bone.
        aim.Weight = 0f;
        world.Frames(1);
        Assert.Equal(45f, AnimationRig.Yaw(arm), 2);
    }
}
