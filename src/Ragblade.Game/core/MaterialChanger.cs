using System.Numerics;

namespace MaterialManager;

/// <summary>Colour arithmetic on r, g, b, a in 0..1.</summary>
public static class MaterialChanger
{
    /// <summary>Moves each channel towards the target by at most <paramref name="speed"/>, never past it.</summary>
    public static Vector4 MoveTowards(Vector4 origin, Vector4 target, float speed) =>
        new(Channel(origin.X, target.X, speed), Channel(origin.Y, target.Y, speed), Channel(origin.Z, target.Z, speed), Channel(origin.W, target.W, speed));

    /// <summary>Opaque grey of the colour's luma; the multiplier scales the blue term alone.</summary>
    public static Vector4 ToGrayScale(Vector4 color, float multiplier)
    {
        float gray = 0.587f * color.Y + 0.299f * color.X + 0.114f * color.Z * multiplier;
        return new Vector4(gray, gray, gray, 1f);
    }

    private static float Channel(float origin, float target, float speed)
    {
        float delta = target - origin;
        if (MathF.Abs(delta) <= speed) return target;
        return origin + MathF.Sign(delta) * speed;
    }
}
