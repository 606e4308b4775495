/*
 * Maps a tween's linear progress to eased progress with one stateless function per curve shape.
 */
using Ragblade.Engine.Math;

namespace Ragblade.Engine.Tweens;

/// <summary>The easing functions: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t, Curve? curve = null)
    {
        // Progress outside 0..1 is held at the ends before any formula sees it.
        t = Mathx.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = t - 1f;
                return u * u * u + 1f;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                // The second half mirrors the first: t = 0.75 gives u = 0.5 and a result of
                // 0.9375.
                float u = -2f * t + 2f;
                return 1f - u * u * u * 0.5f;
            }
            case Ease.Flash: return t >= 1f ? 1f : MathF.Abs(MathF.Sin(t * MathF.PI * 1.5f));
            // Without a curve this is linear; a curve's result is not clamped, so it may overshoot
            // 0..1.
            case Ease.Curve: return curve?.Evaluate(t) ?? t;
            // OutQuad lands here: 0.5 gives 0.75.
            default: return t * (2f - t);
        }
    }
}
