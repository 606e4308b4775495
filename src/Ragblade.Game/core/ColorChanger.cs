using System.Numerics;
using Ragblade.Engine.Math;

namespace ColorManager;

/// <summary>Colour arithmetic on r, g, b, a in 0..1.</summary>
public static class ColorChanger
{
    /// <summary>Moves each channel towards the target by at most <paramref name="speed"/>, never past it.</summary>
    public static Vector4 MoveTowards(Vector4 origin, Vector4 target, float speed) =>
        new(Vec.MoveTowards(origin.X, target.X, speed), Vec.MoveTowards(origin.Y, target.Y, speed),
            Vec.MoveTowards(origin.Z, target.Z, speed), Vec.MoveTowards(origin.W, target.W, speed));

    /// <summary>Opaque grey of the colour's luma; the multiplier scales the blue term alone.</summary>
    public static Vector4 ToGrayScale(Vector4 color, float multiplier)
    {
        float gray = 0.587f * color.Y + 0.299f * color.X + 0.114f * color.Z * multiplier;
        return new Vector4(gray, gray, gray, 1f);
    }
}
