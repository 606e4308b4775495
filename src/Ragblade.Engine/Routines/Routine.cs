using System.Collections;

namespace Ragblade.Engine.Routines;

/// <summary>A running resumable routine: a stack of enumerators and what it waits for.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal long WaitStep;
    internal IWaitCondition? Condition;
    internal Routine? Awaited;
    internal List<Routine>? Waiters;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Scene.Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Stack.Push(body);
    }

    public Scene.Component Owner { get; }
    public bool IsFinished { get; internal set; }
    public bool IsRunning => !IsFinished;

    /// <summary>Stops the routine; stopping a finished one does nothing.</summary>
    public void Stop() => _scheduler.Stop(this);
}

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    PhysicsStep,
    Condition,
    Routine,
}
