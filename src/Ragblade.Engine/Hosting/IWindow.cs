using Ragblade.Engine.Input;

namespace Ragblade.Engine.Hosting;

/// <summary>The host's window: it reports input and size, and whether the player closed it.</summary>
public interface IWindow
{
    bool ShouldClose { get; }
    void PollInput(InputState input, ScreenInfo screen);
    void Close();

    /// <summary>Minimized, or it lost the focus it had: the host pauses the game until it is back.</summary>
    bool IsInactive => false;

    /// <summary>
    /// Told when the host starts and stops holding the game still for <see cref="IsInactive"/>: a held window
    /// may draw less often, as long as it still sees its close and its return.
    /// </summary>
    void SetHeld(bool held) { }

    bool IsFullscreen => false;
    void ToggleFullscreen() { }

    /// <summary>The size the window has when not fullscreen, to remember for the next run; (0, 0) when it has none.</summary>
    (int Width, int Height) WindowedSize => (0, 0);
}

/// <summary>Draws a frame of the runtime's scenes.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);

    /// <summary>Told with the window's <see cref="IWindow.SetHeld"/>: while held, the game does not change, so the picture need not be drawn anew.</summary>
    void SetHeld(bool held) { }

    /// <summary>Saves the last drawn frame as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window: input comes only from scripts; the size is fixed unless a test changes it.</summary>
public sealed class NoWindow : IWindow
{
    public NoWindow(int width = 540, int height = 960) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool ShouldClose { get; private set; }

    /// <summary>Set by tests to play a window the player has minimized or left.</summary>
    public bool IsInactive { get; set; }

    /// <summary>What the host last told: whether it holds the game still.</summary>
    public bool IsHeld { get; private set; }
    public void SetHeld(bool held) => IsHeld = held;

    public bool IsFullscreen { get; private set; }
    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    public (int Width, int Height) WindowedSize => (Width, Height);

    public void PollInput(InputState input, ScreenInfo screen) => screen.SetSize(Width, Height);

    public void Close() => ShouldClose = true;
}

/// <summary>Draws nothing.</summary>
public sealed class NoRenderer : IRenderer
{
    public void Render(Runtime runtime) { }
    public bool SaveScreenshot(string path) => false;
}
