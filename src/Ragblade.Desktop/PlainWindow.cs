using System.Diagnostics;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>The least a Raylib program does to show a frame: the yardstick for the game's own start.</summary>
public static class PlainWindow
{
    /// <summary>Opens a window, draws one cleared frame, closes it; the time it took in milliseconds.</summary>
    public static double OpenDrawClose(int width, int height)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Plain window");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
