using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Tweens;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener TweenMove(this Transform t, Vector3 position, float duration) =>
        Tweener.Create(TweenProperty.Position, t, new Vector4(position, 0f), duration);

    public static Tweener TweenLocalMove(this Transform t, Vector3 localPosition, float duration) =>
        Tweener.Create(TweenProperty.LocalPosition, t, new Vector4(localPosition, 0f), duration);

    public static Tweener TweenLocalMoveY(this Transform t, float localY, float duration) =>
        Tweener.Create(TweenProperty.LocalY, t, new Vector4(localY, 0f, 0f, 0f), duration);

    public static Tweener TweenScale(this Transform t, float uniform, float duration) =>
        Tweener.Create(TweenProperty.Scale, t, new Vector4(uniform, uniform, uniform, 0f), duration);

    public static Tweener TweenScale(this Transform t, Vector3 scale, float duration) =>
        Tweener.Create(TweenProperty.Scale, t, new Vector4(scale, 0f), duration);

    public static Tweener TweenScaleX(this Transform t, float x, float duration) =>
        Tweener.Create(TweenProperty.ScaleX, t, new Vector4(x, 0f, 0f, 0f), duration);

    /// <summary>World rotation to Euler degrees (z-x-y); relative mode adds the angles, so (0, 0, 360) is a full turn.</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweener.Create(TweenProperty.Rotation, t, new Vector4(euler, 0f), duration).SetRotateMode(mode);

    public static Tweener TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweener.Create(TweenProperty.LocalRotation, t, new Vector4(euler, 0f), duration).SetRotateMode(mode);

    /// <summary>Moves to a world position in <paramref name="jumps"/> hops of <paramref name="height"/> over the straight path.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 position, float height, int jumps, float duration) =>
        Tweener.CreateJump(t, position, height, jumps, duration);

    public static int KillTweens(this Transform t, bool complete = false) => Tweening.Kill(t, complete);
}
