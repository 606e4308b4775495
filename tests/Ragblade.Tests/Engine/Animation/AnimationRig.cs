using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Animation;

/// <summary>A small animated twin (Body/Hips/Arm) and clips that hold or swing the arm about y.</summary>
internal static class AnimationRig
{
    public static SceneObject Body(out Transform arm)
    {
        var body = SceneObject.Create("Body");
        var hips = SceneObject.Create("Hips", body.Transform);
        arm = SceneObject.Create("Arm", hips.Transform).Transform;
        arm.LocalPosition = new Vector3(0.5f, 0, 0);
        return body;
    }

    /// <summary>A clip that holds the arm at a yaw, so a cross-fade between two of them is easy to read.</summary>
    public static AnimationClip Hold(string name, float yaw, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).AddRotationKey("Hips/Arm", 0f, new Vector3(0, yaw, 0));

    public static float Yaw(Transform t) => Yaw(t.LocalRotation);

    /// <summary>Signed yaw in degrees, for rotations about y only.</summary>
    public static float Yaw(Quaternion q)
    {
        Vector3 f = Rotation.Rotate(q, Vector3.UnitZ);
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    public static Animator AddAnimator(SceneObject body, AnimatorController controller)
    {
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
