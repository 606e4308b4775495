using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Animation;

/// <summary>
/// Turns a bone so that its <see cref="AimAxis"/> points at a target transform (or <see cref="TargetPoint"/>
/// without one) and its <see cref="UpAxis"/> leans towards <see cref="WorldUp"/>, blended with the bone's
/// own rotation by <see cref="Weight"/> (0 leaves it, 1 aims fully). Applied after the animators of the same
/// update mode, so it bends the animated pose; on a bone no animator moves it starts each time from the
/// rotation the bone had before the constraint first turned it, so the weight never accumulates.
/// </summary>
public sealed class AimConstraint : Component
{
    /// <summary>The bone to turn; this object's transform when empty.</summary>
    public Transform? Bone;
    public Transform? Target;
    public Vector3 TargetPoint;

    /// <summary>0 to 1; values outside are clamped when applied.</summary>
    public float Weight = 1f;

    public Vector3 AimAxis = Vector3.UnitZ;
    public Vector3 UpAxis = Vector3.UnitY;
    public Vector3 WorldUp = Vector3.UnitY;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Frame;

    private Transform? _turned;
    private Quaternion _rest = Quaternion.Identity;
    private Quaternion _written = Quaternion.Identity;

    protected internal override void OnEnable() => AnimationSystem.Of(Runtime.Require()).Add(this);

    protected internal override void OnDisable() => Runtime.Current?.Animation.Remove(this);

    /// <summary>Turns the bone now; the animation system calls it after the animators.</summary>
    public void Apply()
    {
        Transform bone = Bone != null && !Bone.IsDestroyed ? Bone : Transform;
        Quaternion local = bone.LocalRotation;
        // Unchanged since the last turn means nothing animated it in between: start from its rest again.
        Quaternion rest = _turned == bone && local == _written ? _rest : local;
        _turned = bone;
        _rest = rest;

        float weight = float.IsFinite(Weight) ? Mathx.Clamp01(Weight) : 0f;
        Vector3 target = Target != null && !Target.IsDestroyed ? Target.Position : TargetPoint;
        Vector3 direction = target - bone.Position;
        if (weight <= 0f || direction.LengthSquared() < 1e-12f)
        {
            bone.LocalRotation = rest;
        }
        else
        {
            Quaternion parent = bone.Parent?.Rotation ?? Quaternion.Identity;
            Quaternion restWorld = Quaternion.Normalize(parent * rest);
            Quaternion axes = Rotation.LookRotation(AimAxis, UpAxis);
            Quaternion aimed = Quaternion.Normalize(Rotation.LookRotation(direction, WorldUp) * Quaternion.Inverse(axes));
            bone.Rotation = Rotation.Slerp(restWorld, aimed, weight);
        }
        _written = bone.LocalRotation;
    }
}
