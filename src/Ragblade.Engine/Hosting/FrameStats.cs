using System.Globalization;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// Figures of the frames a host runs, for the F3 overlay: frames a second, frame time (a frame's update,
/// drawing and presenting, which in a window includes the wait for the display's pace), physics steps in
/// the last frame and bodies in the world. The text is rebuilt four times a second, not every frame.
/// </summary>
public sealed class FrameStats
{
    private const double RefreshSeconds = 0.25;

    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _windowStart;
    private int _windowFrames;
    private double _windowFrameSeconds;
    private long _stepsBefore;
    private double _frameStart;

    public float FramesPerSecond { get; private set; }
    public float FrameMilliseconds { get; private set; }
    public int PhysicsSteps { get; private set; }
    public int Bodies { get; private set; }
    public string Text { get; private set; } = "";

    public void BeginFrame(Runtime runtime)
    {
        _stepsBefore = runtime.Clock.PhysicsStepCount;
        _frameStart = _watch.Elapsed.TotalSeconds;
    }

    /// <summary>Counts the frame; the text is rebuilt only when <paramref name="shown"/>, so an unseen overlay allocates nothing.</summary>
    public void EndFrame(Runtime runtime, bool shown)
    {
        double now = _watch.Elapsed.TotalSeconds;
        PhysicsSteps = (int)(runtime.Clock.PhysicsStepCount - _stepsBefore);
        Bodies = runtime.Physics.BodyCount;
        _windowFrames++;
        _windowFrameSeconds += now - _frameStart;
        if (!shown || (now - _windowStart < RefreshSeconds && Text.Length > 0)) return;
        double span = now - _windowStart;
        FramesPerSecond = span > 0 ? (float)(_windowFrames / span) : 0f;
        FrameMilliseconds = _windowFrames > 0 ? (float)(_windowFrameSeconds * 1000.0 / _windowFrames) : 0f;
        Text = string.Format(CultureInfo.InvariantCulture, "{0:F0} fps\nframe {1:F1} ms\nphysics steps {2}\nbodies {3}",
            FramesPerSecond, FrameMilliseconds, PhysicsSteps, Bodies);
        _windowStart = now;
        _windowFrames = 0;
        _windowFrameSeconds = 0;
    }
}
