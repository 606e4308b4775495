using Ragblade.Engine;
using Ragblade.Engine.Hosting;

namespace Ragblade.Desktop;

/// <summary>The host with a Raylib window, our renderer and the wall clock (or a given one), at up to 60 frames a second.</summary>
public sealed class DesktopHost : Host, IDisposable
{
    private readonly RaylibAudioDevice _audio;
    private bool _disposed;

    public DesktopHost(Runtime runtime, int width = 540, int height = 960, IClock? clock = null)
        : this(runtime, RaylibWindow.Open(width, height), width, height, clock)
    {
    }

    /// <summary>A host in a window already opened at <paramref name="width"/> by <paramref name="height"/> (opened while the game loaded, say).</summary>
    public DesktopHost(Runtime runtime, RaylibWindow window, int width, int height, IClock? clock = null)
        : this(runtime, window, new RaylibRenderer(), width, height, clock)
    {
    }

    /// <summary>A host in a window already opened, drawing with a renderer already made for it (while the game loaded, say).</summary>
    public DesktopHost(Runtime runtime, RaylibWindow window, RaylibRenderer renderer, int width, int height, IClock? clock = null)
        : base(runtime, window, renderer, clock ?? new RealClock())
    {
        runtime.Screen.SetSize(width, height);
        // A player's run is recorded from its first frame, so F9 can save it as a replay.
        Recorder = new InputRecorder();
        RaylibRenderer.AddOverlayDrawer(new HostOverlayDrawer(this));
        _audio = RaylibAudioDevice.Open();
        runtime.Audio.Attach(_audio);
    }

    public RaylibWindow RaylibWindow => (RaylibWindow)Window;
    public RaylibRenderer RaylibRenderer => (RaylibRenderer)Renderer;

    /// <summary>Runs the destroyed life points, frees what the renderer uploaded, closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Shutdown();
        SaveWindowSettings();
        Runtime.Audio.Attach(null);
        _audio.Dispose();
        RaylibRenderer.Dispose();
        RaylibWindow.Destroy();
    }
}
