/*
 * Turns engine colours into Raylib's byte colours, channel by channel.
 */
using System.Numerics;
using Raylib_cs;

namespace Ragblade.Desktop;

internal static class Colors
{
    /// <summary>An engine colour (0..1 floats) as Raylib's bytes.</summary>
    public static Color From(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    /// <summary>
    /// Clamp lets NaN through, hence the separate test; 0.5 gives 127.5, rounded to 128.
    /// </summary>
    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
