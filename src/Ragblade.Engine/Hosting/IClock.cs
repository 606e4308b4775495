namespace Ragblade.Engine.Hosting;

/// <summary>Where a host gets each frame's real time from.</summary>
public interface IClock
{
    float NextFrameDelta();

    /// <summary>The next frame starts afresh, as the first does: the time the game stood still is not played.</summary>
    void Restart() { }
}

/// <summary>The same frame time every frame: runs are fast and repeat exactly.</summary>
public sealed class FixedClock : IClock
{
    public const float DefaultFrameTime = 1f / 60f;

    public FixedClock(float frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frame time must be above 0.");
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }

    public float NextFrameDelta() => FrameTime;
}

/// <summary>Wall-clock frame time.</summary>
public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _last;
    private bool _first = true;

    public float NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        float delta = _first ? 1f / 60f : (float)(now - _last);
        _first = false;
        _last = now;
        return delta;
    }

    public void Restart() => _first = true;
}
