namespace Ragblade.Engine.Timing;

/// <summary>
/// Frame and physics time of one runtime. Scaled time follows <see cref="TimeScale"/>; physics steps
/// of <see cref="PhysicsStepLength"/> are taken from an accumulator of scaled time.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _physicsStepLength = 0.02f;
    private float _frameDelta;
    private float _accumulator;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
            _timeScale = value;
        }
    }

    public float PhysicsStepLength
    {
        get => _physicsStepLength;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Physics step length must be above 0.");
            _physicsStepLength = value;
        }
    }

    /// <summary>The largest real frame time counted in one frame; longer frames are cut to it.</summary>
    public float MaximumFrameDelta { get; set; } = 1f / 3f;

    /// <summary>Scaled frame delta, or the step length inside physics-step work.</summary>
    public float DeltaTime => InPhysicsStep ? _physicsStepLength : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float FrameDelta => _frameDelta;

    /// <summary>Scaled seconds since start; inside physics-step work, the time of the step.</summary>
    public float Time => InPhysicsStep ? PhysicsTime : FrameTime;
    public float FrameTime { get; private set; }
    public float PhysicsTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>True while a frame runs; between frames, work belongs to the coming frame.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>The number of the frame that work done now belongs to.</summary>
    internal int CurrentFrame => InFrame ? FrameCount : FrameCount - 1;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaximumFrameDelta);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        _frameDelta = clamped * _timeScale;
        FrameTime += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>Takes one step's worth from the accumulator when there is one.</summary>
    internal bool TryTakeStep()
    {
        if (_accumulator + 1e-7f < _physicsStepLength) return false;
        _accumulator -= _physicsStepLength;
        if (_accumulator < 0f) _accumulator = 0f;
        PhysicsTime += _physicsStepLength;
        return true;
    }

    internal void EndStep() => PhysicsStepCount++;

    internal void EndFrame() => FrameCount++;
}
