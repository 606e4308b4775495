using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// Runs a runtime frame by frame. The window, the drawing and the clock are swapped between the
/// desktop and the headless host; the loop itself is this one. A frame is input, the runtime's update,
/// the drawing, then the runtime's end of frame.
/// </summary>
public class Host
{
    private readonly InputState _windowInputIgnored = new();
    // Set from signal handlers too, which run on another thread.
    private volatile bool _quit;
    private bool _held;

    public Host(Runtime runtime, IWindow window, IRenderer renderer, IClock clock)
    {
        Runtime = runtime;
        Window = window;
        Renderer = renderer;
        Clock = clock;
        Script = new InputScript();
    }

    public Runtime Runtime { get; }
    public IWindow Window { get; }
    public IRenderer Renderer { get; }
    public IClock Clock { get; }

    /// <summary>Timed input replayed by frame number (frame 0 is the first frame run).</summary>
    public InputScript Script { get; set; }

    /// <summary>
    /// Input comes from the script alone: the window still reports its size and closing, but its pointer and
    /// keys are not used, so a replay in a window plays as it does headless.
    /// </summary>
    public bool ScriptOnlyInput { get; set; }

    /// <summary>
    /// Raised each frame once the window's and the script's input are in, before the runtime's update: for
    /// commands of the host itself (the game's F5 reload). A handler that throws is logged and the frame goes on.
    /// </summary>
    public event Action<Host>? InputRead;

    /// <summary>The desktop keys (fullscreen, screenshot, overlay, replay).</summary>
    public HostKeys Keys { get; } = new();

    public FrameStats Stats { get; } = new();

    /// <summary>Writes down the run's input for an F9 replay; null when the run is not recorded.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>The first lines of a saved replay (the level and the seed the run started with).</summary>
    public Func<IEnumerable<string>>? ReplayHeader { get; set; }

    public int FramesRun { get; private set; }
    public bool IsQuitting => _quit || Window.ShouldClose;

    public void Quit() => _quit = true;

    public void RunFrame()
    {
        Runtime.MakeCurrent();
        // Sound is silent while the game stands still behind another window.
        bool inactive = Window.IsInactive;
        Runtime.Audio.Paused = inactive;
        if (inactive != _held)
        {
            _held = inactive;
            Window.SetHeld(inactive);
            Renderer.SetHeld(inactive);
            // The first frame back is a frame's length, however long the game stood still.
            if (!inactive) Clock.Restart();
        }
        if (inactive)
        {
            PausedFrame();
            return;
        }
        Stats.BeginFrame(Runtime);
        if (ScriptOnlyInput)
        {
            Window.PollInput(_windowInputIgnored, Runtime.Screen);
            _windowInputIgnored.EndFrame();
        }
        else Window.PollInput(Runtime.Input, Runtime.Screen);
        Script.Apply(FramesRun, Runtime.Input);
        try { InputRead?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
        Keys.Read(Runtime.Input);
        float frameTime = Script.FrameTimeAt(FramesRun) ?? Clock.NextFrameDelta();
        Recorder?.Record(FramesRun, Runtime.Input, frameTime);
        Runtime.Update(frameTime);
        try { Renderer.Render(Runtime); }
        catch (Exception e) { Log.Exception(e, Renderer); }
        Runtime.EndFrame();
        FramesRun++;
        Stats.EndFrame(Runtime, Keys.StatsShown);
        Keys.Act(this);
    }

    /// <summary>
    /// A frame while the window is minimized or left: the game stands still (no update, no game time, no frame
    /// counted, so replays stay in step) and the window is only drawn, which keeps it answering; a window
    /// told it is held draws such frames less often.
    /// </summary>
    private void PausedFrame()
    {
        Clock.NextFrameDelta();
        try { Renderer.Render(Runtime); }
        catch (Exception e) { Log.Exception(e, Renderer); }
    }

    /// <summary>Remembers the window's size and fullscreen, and the sound volume, for the next run.</summary>
    public bool SaveWindowSettings()
    {
        (int width, int height) = Window.WindowedSize;
        if (width < WindowSettings.SmallestSide || height < WindowSettings.SmallestSide) return false;
        return new WindowSettings { Width = width, Height = height, Fullscreen = Window.IsFullscreen, Volume = Runtime.Audio.Volume }.Save();
    }

    /// <summary>Runs frames until the window closes, Quit is called, or <paramref name="frames"/> have run.</summary>
    public void Run(int? frames = null)
    {
        int target = frames.HasValue ? FramesRun + frames.Value : int.MaxValue;
        while (!IsQuitting && FramesRun < target) RunFrame();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !IsQuitting; i++) RunFrame();
    }

    /// <summary>Runs until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames && !IsQuitting; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Ends the run: scenes are destroyed so their destroyed life points run.</summary>
    public void Shutdown()
    {
        try { Runtime.Shutdown(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
