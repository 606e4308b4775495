using System.Numerics;
using ColorManager;

namespace MaterialManager;

/// <summary>The same colour arithmetic as <see cref="ColorChanger"/>, under the name material code uses.</summary>
public static class MaterialChanger
{
    public static Vector4 MoveTowards(Vector4 origin, Vector4 target, float speed) => ColorChanger.MoveTowards(origin, target, speed);

    public static Vector4 ToGrayScale(Vector4 color, float multiplier) => ColorChanger.ToGrayScale(color, multiplier);
}
