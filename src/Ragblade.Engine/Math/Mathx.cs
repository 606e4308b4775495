/*
 * Stateless scalar math in which the angle functions build on each other: Repeat wraps a value,
 * DeltaAngle uses it to find the short way round, and MoveTowardsAngle steps along that
 * difference.
 */
namespace Ragblade.Engine.Math;

/// <summary>Scalar helpers used across the engine and the game.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Shortest difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        // Past 180 the other way round is shorter: from 10 to 350, Repeat gives 340, which becomes
        // -20.
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Floor rounds down, so negatives wrap upward: -30 with length 360 gives 330.
    /// </summary>
    public static float Repeat(float t, float length) => System.Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // The sum is not wrapped: 350 towards 10 by 15 returns 365.
        return Vec.MoveTowards(current, current + delta, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
