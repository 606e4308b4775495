/*
 * Looks up the current runtime on each read, so values follow window resizes and runtime changes.
 */
namespace Ragblade.Engine.Input;

/// <summary>The current runtime's screen, for game code.</summary>
public static class Screen
{
    /// <summary>
    /// Answers while no runtime is current, as 540 by 960 pixels.
    /// </summary>
    private static readonly ScreenInfo s_default = new();
    private static ScreenInfo S => Runtime.Current?.Screen ?? s_default;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static (float X, float Y, float Width, float Height) SafeArea => S.SafeArea;
}
