using System.Runtime.InteropServices;

namespace Ragblade.Desktop;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server sees them, on a connection of its own.
/// Raylib keeps only the button's state at each frame, so a click pressed and let go between two frames
/// leaves no trace there; the server's raw button events still hold it. Where there is no X server (or no
/// input extension) it stays off and counts nothing.
/// </summary>
internal sealed class RawClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);

    public int Presses { get; private set; }
    public int Releases { get; private set; }

    private RawClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader on the X server the window runs on, or null where there is none to read.</summary>
    public static RawClicks? Open()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = new byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            GCHandle pin = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new EventMask { DeviceId = AllMasterDevices, Length = bits.Length, Mask = pin.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            }
            finally { pin.Free(); }
            XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads the events waiting since the last call; <see cref="Presses"/> and <see cref="Releases"/> count them.</summary>
    public void Read()
    {
        Presses = Releases = 0;
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // The generic event's cookie: type at 0, extension at 32, its own type at 36.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int kind = Marshal.ReadInt32(_event, 36);
            IntPtr data = Marshal.ReadIntPtr(_event, 48);
            // A raw event's button is its detail, after the type, serial, flag, display, extension, kind, time and devices.
            int button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
            XFreeEventData(_display, _event);
            if (button != LeftButton) continue;
            if (kind == RawButtonPress) Presses++;
            else if (kind == RawButtonRelease) Releases++;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
