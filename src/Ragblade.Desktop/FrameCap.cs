using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>The window's frame-rate cap (60 when it opens); 0 lets the loop run as fast as it can, for measuring.</summary>
public static class FrameCap
{
    public static void Set(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));
}
