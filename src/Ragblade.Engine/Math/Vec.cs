/*
 * Stateless vector helpers that test a length before dividing by it, so degenerate input gives a
 * defined result instead of NaN. Angles come out in degrees, and SignedAngle takes its size from
 * Angle and adds only a direction.
 */
using System.Numerics;

namespace Ragblade.Engine.Math;

/// <summary>
/// Vector helpers that behave as a game engine's do where System.Numerics gives NaN:
/// a zero vector normalizes to zero and its angle with anything is 0.
/// </summary>
public static class Vec
{
    public const float Epsilon = 1e-5f;

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // The zero test matters when maxDelta is negative, which moves away from the target: at
        // distance 0 there is no direction to divide out.
        if (distance <= maxDelta || distance == 0f) return target;
        return current + delta / distance * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return v;
        // The root is taken only when shortening: (3, 4, 0) limited to 2.5 becomes (1.5, 2, 0).
        return v / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos returns NaN.
        float dot = System.Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Signed angle in degrees around <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // A zero sign, as for opposite vectors, keeps the angle positive.
        return sign < 0 ? -angle : angle;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float lengthSquared = normal.LengthSquared();
        if (lengthSquared < 1e-15f) return v;
        // Dividing by the squared length lets the normal have any length: (1, 1, 0) with normal
        // (0, 2, 0) gives (1, 0, 0).
        return v - normal * (Vector3.Dot(v, normal) / lengthSquared);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
