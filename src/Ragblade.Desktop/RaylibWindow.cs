using System.Numerics;
using Raylib_cs;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;

namespace Ragblade.Desktop;

/// <summary>
/// The Raylib window. Input is reported as changes only (a press, a release, a move), so that a replay
/// script can hold a key or the pointer without the idle mouse and keyboard undoing it every frame.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    public const string Title = "Ragblade";

    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly bool[] _keyQueued = new bool[(int)Key.Count];
    private readonly PointerSampler _pointer = new();
    private RawClicks? _rawClicks;
    private bool _closeAsked;
    private bool _closed;
    private bool _hadFocus;
    private int _windowedWidth, _windowedHeight;

    private RaylibWindow() { }

    /// <summary>Opens a resizable window; throws with a clear message when there is no display to open it on.</summary>
    public static RaylibWindow Open(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The window needs a size above 0.");
        string? problem = DisplayProbe.Problem(out bool drawsOnCpu, out DisplayProbe.HeldConnection? probe);
        if (problem != null) throw NoWindow(problem);
        // The probe lets go of the display only once the window holds its own connection to it.
        using (probe)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: otherwise the end of a frame waits for window events while minimized, and a close or a
            // quit signal then goes unseen until the window is restored.
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            // Smoothed edges where the GL offers multisampling on a graphics card (elsewhere the hint is ignored). A GL
            // drawing on the CPU would pay about a quarter of every frame for them, and a tenth of a second to open.
            if (!drawsOnCpu) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        // Where InitWindow fails quietly, the next Raylib call would crash the process.
        if (!Raylib.IsWindowReady()) throw NoWindow("the graphics system refused to open one");
        // Escape is a game key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        FrameCap.Set(60);
        return new RaylibWindow { _windowedWidth = width, _windowedHeight = height, _rawClicks = RawClicks.Open() };
    }

    private static InvalidOperationException NoWindow(string why) => new(
        $"Could not open a window: {why}. Run under a display, for example "
        + "'xvfb-run -a dotnet run -c Release --project src/Ragblade', or pass --headless.");

    public bool ShouldClose => _closed || _closeAsked || Raylib.WindowShouldClose();

    /// <summary>
    /// Minimized, or the focus it had is gone. A window that never had focus (a virtual display with no
    /// window manager) counts as active, so runs there are never held.
    /// </summary>
    public bool IsInactive
    {
        get
        {
            if (_closed) return false;
            if (Raylib.IsWindowMinimized()) return true;
            bool focused = Raylib.IsWindowFocused();
            _hadFocus |= focused;
            return _hadFocus && !focused;
        }
    }

    public void SetHeld(bool held)
    {
        if (!_closed) FrameCap.SetHeld(held);
    }

    public bool IsFullscreen => !_closed && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fullscreen as a borderless window over the whole monitor: no change of video mode, quick to leave.</summary>
    public void ToggleFullscreen()
    {
        if (_closed) return;
        if (!IsFullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen && _windowedWidth > 0 && _windowedHeight > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
    }

    public (int Width, int Height) WindowedSize
    {
        get
        {
            if (!_closed && !IsFullscreen && !Raylib.IsWindowMinimized())
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                if (w > 0 && h > 0) (_windowedWidth, _windowedHeight) = (w, h);
            }
            return (_windowedWidth, _windowedHeight);
        }
    }

    public void PollInput(InputState input, ScreenInfo screen)
    {
        if (_closed) return;
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // A minimised window keeps its last size for the game; the renderer draws nothing meanwhile.
        if (!Raylib.IsWindowMinimized() && width > 0 && height > 0) screen.SetSize(width, height);
        height = screen.Height;

        PollPointer(input, height);
        PollKeys(input);
        PollText(input);
    }

    // Typed characters (with the keyboard's layout and shift applied) for text fields such as the console.
    private static void PollText(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.TypeCharacter((char)c);
    }

    private void PollPointer(InputState input, int height)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 raw = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var position = new Vector2(raw.X, height - raw.Y);
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click pressed and let go between two frames shows in neither of Raylib's button states, only in the
        // X server's raw events; it counts where the pointer is over the window.
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (_rawClicks != null)
        {
            _rawClicks.Read();
            released |= _rawClicks.Presses > 0 && _rawClicks.Releases > 0 && Raylib.IsCursorOnScreen();
        }
        _pointer.Read(input, position, held, released);
    }

    private void PollKeys(InputState input)
    {
        // Raylib's queue of presses also holds keys pressed and let go again between two polls.
        Array.Clear(_keyQueued);
        for (int raylibKey = Raylib.GetKeyPressed(); raylibKey != 0; raylibKey = Raylib.GetKeyPressed())
        {
            Key key = KeyMap.From(raylibKey);
            if (key != Key.None) _keyQueued[(int)key] = true;
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            bool down = Raylib.IsKeyDown(KeyMap.For(key));
            if (down && !_keyHeld[i]) input.PressKey(key);
            else if (!down && _keyHeld[i]) input.ReleaseKey(key);
            else if (!down && _keyQueued[i])
            {
                input.PressKey(key);
                input.ReleaseKey(key);
            }
            _keyHeld[i] = down;
        }
    }

    /// <summary>Asks the loop to stop; the window itself closes when the host is disposed.</summary>
    public void Close() => _closeAsked = true;

    public void Destroy()
    {
        if (_closed) return;
        _closed = true;
        _rawClicks?.Dispose();
        _rawClicks = null;
        Raylib.CloseWindow();
    }
}
