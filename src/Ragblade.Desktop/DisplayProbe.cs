using System.Runtime.InteropServices;

namespace Ragblade.Desktop;

/// <summary>
/// Tells whether a window can be opened before Raylib tries: on Linux, Raylib's InitWindow crashes the
/// process when it cannot reach an X display, so we ask Xlib first. The same look tells whether the GL will
/// draw on the CPU: an X server that hands the GL no graphics card (a virtual display such as Xvfb) offers
/// none of the extensions through which drivers reach one.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>The X extensions through which a GL reaches a graphics card: Mesa's drivers and NVIDIA's.</summary>
    public static readonly IReadOnlyList<string> CardExtensions = new[] { "DRI3", "DRI2", "NV-GLX" };

    /// <summary>
    /// Null when a window can be tried; otherwise why not. <paramref name="drawsOnCpu"/> is true when the display
    /// offers no graphics card to the GL (only on Linux, where it can be told).
    /// </summary>
    public static string? Problem(out bool drawsOnCpu)
    {
        drawsOnCpu = false;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set)";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X display '{display}' cannot be reached";
            drawsOnCpu = DrawsOnCpu(name => XQueryExtension(connection, name, out _, out _, out _) != 0);
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is missing: {e.Message}";
        }
    }

    /// <summary>Whether a display with the extensions <paramref name="offers"/> says yes to leaves the GL on the CPU.</summary>
    public static bool DrawsOnCpu(Func<string, bool> offers)
    {
        foreach (string extension in CardExtensions)
            if (offers(extension)) return false;
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
