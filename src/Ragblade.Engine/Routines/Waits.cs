namespace Ragblade.Engine.Routines;

/// <summary>
/// What a routine may yield. <c>null</c> waits for the next frame; a <see cref="Routine"/> waits for it
/// to end; a nested enumerator runs as a sub-routine; an <see cref="IWaitCondition"/> is polled after
/// each frame's updates, from the next frame on.
/// </summary>
public static class Wait
{
    public static readonly object NextFrame = null!;
    public static readonly EndOfFrameWait EndOfFrame = new();
    public static readonly PhysicsStepWait PhysicsStep = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed class EndOfFrameWait { internal EndOfFrameWait() { } }

public sealed class PhysicsStepWait { internal PhysicsStepWait() { } }

/// <summary>Waits a number of seconds of scaled time; it never elapses at time scale 0.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A wait the runtime polls after each frame's updates; the routine stays suspended while it keeps waiting.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

public sealed class WaitUntil : IWaitCondition
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IWaitCondition
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => _condition();
}
