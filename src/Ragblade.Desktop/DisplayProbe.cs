using System.Runtime.InteropServices;

namespace Ragblade.Desktop;

/// <summary>
/// Tells whether a window can be opened before Raylib tries: on Linux, Raylib's InitWindow crashes the
/// process when it cannot reach an X display, so we ask Xlib first. The same look tells whether the GL will
/// draw on the CPU: an X server that hands the GL no graphics card (a virtual display such as Xvfb) offers
/// none of the extensions through which drivers reach one.
/// The probe's connection is held until the window has opened its own: an X server whose last client leaves
/// starts over (a virtual display does, unless told not to), and drops whoever connects meanwhile. A window
/// opened just after a probe that had already let go could then find no display, and Raylib goes on without one.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>The X extensions through which a GL reaches a graphics card: Mesa's drivers and NVIDIA's.</summary>
    public static readonly IReadOnlyList<string> CardExtensions = new[] { "DRI3", "DRI2", "NV-GLX" };

    /// <summary>
    /// Null when a window can be tried; otherwise why not. <paramref name="drawsOnCpu"/> is true when the display
    /// offers no graphics card to the GL (only on Linux, where it can be told). <paramref name="held"/> is the
    /// probe's open connection (null where none was made): dispose of it once the window is open, not before.
    /// </summary>
    public static string? Problem(out bool drawsOnCpu, out HeldConnection? held)
    {
        drawsOnCpu = false;
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set)";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X display '{display}' cannot be reached";
            held = new HeldConnection(connection);
            drawsOnCpu = DrawsOnCpu(name => XQueryExtension(connection, name, out _, out _, out _) != 0);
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

    /// <summary>The probe's connection to the X server, closed on dispose.</summary>
    public sealed class HeldConnection : IDisposable
    {
        private IntPtr _connection;

        internal HeldConnection(IntPtr connection) => _connection = connection;

        public void Dispose()
        {
            if (_connection == IntPtr.Zero) return;
            XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
