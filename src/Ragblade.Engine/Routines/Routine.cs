using System.Collections;

namespace Ragblade.Engine.Routines;

/// <summary>A running resumable routine: a stack of enumerators and what it waits for.</summary>
public sealed class Routine
{
    // The enumerator running now is kept here, beside the wait, and only those it runs nested in go on a
    // stack: resuming a plain routine then reads nothing but the routine and its enumerator.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;
    private WaitKind _kind;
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
        Top = body;
    }

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes on with the enumerator running now.</summary>
    internal void PushNested(IEnumerator nested)
    {
        if (Top != null) (_outer ??= new Stack<IEnumerator>()).Push(Top);
        Top = nested;
    }

    /// <summary>The enumerator running now has ended: the one it ran nested in goes on, if any.</summary>
    internal void PopEnded() => Top = _outer != null && _outer.Count > 0 ? _outer.Pop() : null;

    internal void ClearEnumerators()
    {
        Top = null;
        _outer?.Clear();
    }

    /// <summary>What the routine waits for; the scheduler counts the routines waiting for each kind.</summary>
    internal WaitKind Kind
    {
        get => _kind;
        set
        {
            _scheduler.CountWait(_kind, value);
            _kind = value;
        }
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
