using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>The window's frame-rate cap (60 when it opens); 0 lets the loop run as fast as it can, for measuring.</summary>
public static class FrameCap
{
    /// <summary>Frames a second while the game is held still behind another window or minimized: the window still answers within a tenth of a second.</summary>
    public const int Held = 10;

    private static bool s_held;

    /// <summary>The cap of a running game; 0 for none.</summary>
    public static int Current { get; private set; } = 60;

    public static void Set(int framesPerSecond)
    {
        Current = Math.Max(0, framesPerSecond);
        Apply();
    }

    /// <summary>While held, the window draws at <see cref="Held"/> frames a second; then at the cap again.</summary>
    public static void SetHeld(bool held)
    {
        s_held = held;
        Apply();
    }

    private static void Apply() => Raylib.SetTargetFPS(s_held && (Current == 0 || Current > Held) ? Held : Current);
}
