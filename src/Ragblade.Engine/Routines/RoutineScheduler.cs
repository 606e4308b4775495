/*
 * Drives routines written as C# iterators and calls component methods by name after a delay. Start
 * runs a routine's first step at once; later each Walk picks the due ones through IsDue and hands
 * them to Advance, which steps the enumerator until SetWait records a new wait. Finish ends a
 * routine and directly advances those awaiting it. Every change of wait goes through Routine.Kind,
 * whose setter calls CountWait, and the passes rely on those counts. Runtime calls the three
 * resume methods at fixed points of its frame, and finished routines leave the list only when no
 * walk is in progress.
 */
using System.Collections;
using System.Reflection;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Routines;

/// <summary>
/// Runs every routine of a runtime in start order. Frame waits (next frame, seconds, conditions) resume
/// after the frame's updates; physics-step waits after each physics step; end-of-frame waits after drawing.
/// Delayed method calls are kept here too.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly List<DelayedCall> _dueCalls = new();
    /// <summary>
    /// Shared by all runtimes, hence the lock in FindMethod. A null value records that the type has
    /// no such method.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    // How many routines wait for each kind of wait: a pass that none of them waits for is not walked.
    private readonly int[] _waiting = new int[(int)WaitKind.Routine + 1];
    /// <summary>
    /// Depth of walks in progress; above zero, Compact leaves the list alone so that a walk's
    /// indices stay valid.
    /// </summary>
    private int _walking;
    private bool _dirty;

    public RoutineScheduler(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        // Only an owner attached to an object in a scene is tested for being active.
        if (owner.HasOwner && owner.SceneObject.Scene != null && !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot be started: '{owner.SceneObject.Name}' is inactive.");
        var routine = new Routine(this, owner, body);
        _routines.Add(routine);
        // The body runs here up to its first wait, so the routine returned may already be
        // finished.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsFinished) return;
        Finish(routine);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsFinished && r.Owner == owner) Finish(r);
        }
    }

    // ---- resumption passes ----

    private const int FramePass = 0, PhysicsPass = 1, EndOfFramePass = 2;

    /// <summary>After the frame's updates: next-frame waits, seconds, conditions, and delayed calls.</summary>
    public void ResumeFrameWaits()
    {
        Walk(FramePass);
        RunDelayedCalls();
    }

    public void ResumePhysicsStepWaits() => Walk(PhysicsPass);

    public void ResumeEndOfFrameWaits() => Walk(EndOfFramePass);

    /// <summary>
    /// Frame waits need a YieldFrame below the frame count, so one recorded with the present frame
    /// number stays suspended in this pass, even for zero seconds.
    /// </summary>
    private bool IsDue(Routine r, int pass)
    {
        int frame = _clock.FrameCount;
        switch (pass)
        {
            case PhysicsPass: return r.Kind == WaitKind.PhysicsStep && _clock.PhysicsStepCount >= r.WaitStep;
            case EndOfFramePass: return r.Kind == WaitKind.EndOfFrame;
        }
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return r.YieldFrame < frame;
            case WaitKind.ScaledSeconds: return r.YieldFrame < frame && _clock.FrameTime >= r.WaitUntilTime;
            case WaitKind.RealSeconds: return r.YieldFrame < frame && _clock.UnscaledTime >= r.WaitUntilTime;
            case WaitKind.Condition:
                if (r.YieldFrame >= frame) return false;
                // A condition that throws is logged and ends its routine; false then keeps Walk
                // from advancing it.
                try { return !r.Condition!.KeepWaiting; }
                catch (Exception e) { Log.Exception(e, r.Owner); Finish(r); return false; }
            default: return false;
        }
    }

    /// <summary>
    /// Called by the Routine.Kind setter before it stores the new kind. A new routine is never
    /// counted under None, so that slot drops to minus the number of waiting routines; no pass
    /// reads it.
    /// </summary>
    internal void CountWait(WaitKind from, WaitKind to)
    {
        _waiting[(int)from]--;
        _waiting[(int)to]++;
    }

    /// <summary>Whether some routine waits for what <paramref name="pass"/> resumes.</summary>
    private bool AnyWaitsFor(int pass) => pass switch
    {
        PhysicsPass => _waiting[(int)WaitKind.PhysicsStep] > 0,
        EndOfFramePass => _waiting[(int)WaitKind.EndOfFrame] > 0,
        _ => _waiting[(int)WaitKind.NextFrame] + _waiting[(int)WaitKind.ScaledSeconds] + _waiting[(int)WaitKind.RealSeconds] + _waiting[(int)WaitKind.Condition] > 0,
    };

    private void Walk(int pass)
    {
        if (!AnyWaitsFor(pass))
        {
            // Finish returns before compacting when nobody awaits the routine, so a skipped pass
            // still has to sweep the list.
            Compact();
            return;
        }
        _walking++;
        // The count is taken beforehand: routines started during the walk are appended past it and
        // have already run their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsFinished || !IsDue(r, pass)) continue;
            Advance(r);
        }
        _walking--;
        Compact();
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        r.Kind = WaitKind.None;
        r.Condition = null;
        r.Awaited = null;
        while (!r.IsFinished && r.Top != null)
        {
            IEnumerator top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole routine, including the enumerators that the failing
                // one was nested in.
                Log.Exception(e, r.Owner);
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; recording a wait now
            // would count a finished routine as waiting.
            if (r.IsFinished) return;
            if (!moved)
            {
                // The outer enumerator goes on in the same call, with no frame lost between a
                // nested end and its next step.
                r.PopEnded();
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
        if (!r.IsFinished) Finish(r);
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested enumerator).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.YieldFrame = _clock.CurrentFrame;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                r.Kind = WaitKind.ScaledSeconds;
                // Yielded at FrameTime 2.0 with 0.5 seconds, the routine resumes in the first
                // later frame whose FrameTime is at least 2.5.
                r.WaitUntilTime = _clock.FrameTime + s.Seconds;
                return true;
            case WaitRealSeconds s:
                r.Kind = WaitKind.RealSeconds;
                r.WaitUntilTime = _clock.UnscaledTime + s.Seconds;
                return true;
            case EndOfFrameWait:
                r.Kind = WaitKind.EndOfFrame;
                return true;
            case PhysicsStepWait:
                r.Kind = WaitKind.PhysicsStep;
                // Yielded at step count 7, it is due at 8; yielding again in that pass sets 9, so
                // it runs once per step.
                r.WaitStep = _clock.PhysicsStepCount + 1;
                return true;
            // Tested before IEnumerator, so an object that is both is polled rather than run as
            // nested.
            case IWaitCondition c:
                r.Kind = WaitKind.Condition;
                r.Condition = c;
                return true;
            case Routine other:
                if (other.IsFinished) { r.Kind = WaitKind.None; return false; }
                r.Kind = WaitKind.Routine;
                // The link is kept on both sides: Finish wakes through Waiters and unhooks a
                // stopped waiter through Awaited.
                r.Awaited = other;
                (other.Waiters ??= new List<Routine>()).Add(r);
                return true;
            case IEnumerator nested:
                r.PushNested(nested);
                return false;
            default:
                // Any other value waits one frame, as a plain yield would.
                r.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        // Enumerators are dropped without being disposed, so a finally block around the yield
        // where one is suspended does not run.
        r.ClearEnumerators();
        r.Kind = WaitKind.None;
        _dirty = true;
        if (r.Awaited?.Waiters != null) r.Awaited.Waiters.Remove(r);
        if (r.Waiters == null) return;
        Routine[] waiters = r.Waiters.ToArray();
        r.Waiters = null;
        // Waiters resume inside this call, not in a later pass. One of them may stop another,
        // which is why each is checked again just before it is advanced.
        foreach (Routine w in waiters)
            if (!w.IsFinished && w.Awaited == r) Advance(w);
        Compact();
    }

    private void Compact()
    {
        if (_walking > 0 || !_dirty) return;
        _routines.RemoveAll(static r => r.IsFinished);
        _dirty = false;
    }

    public void Clear()
    {
        // Routines awaiting these are not resumed, unlike in Finish; setting Kind brings the wait
        // counts back to zero.
        foreach (Routine r in _routines) { r.IsFinished = true; r.ClearEnumerators(); r.Kind = WaitKind.None; }
        _routines.Clear();
        _delayed.Clear();
    }

    // ---- delayed calls ----

    public void Invoke(Component owner, string methodName, float seconds)
    {
        // The name is resolved now, so a wrong one throws at the caller rather than when the call
        // falls due.
        MethodInfo method = FindMethod(owner.GetType(), methodName)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no method '{methodName}' without parameters to call later.");
        _delayed.Add(new DelayedCall(owner, methodName, method, _clock.FrameTime + seconds));
    }

    public void CancelInvoke(Component owner, string? methodName) =>
        _delayed.RemoveAll(d => d.Owner == owner && (methodName == null || d.Name == methodName));

    /// <summary>
    /// A call leaves the list before it runs, so a method asking about itself gets false unless it
    /// has been queued again.
    /// </summary>
    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (DelayedCall d in _delayed)
            if (d.Owner == owner && d.Name == methodName) return true;
        return false;
    }

    private void RunDelayedCalls()
    {
        if (_delayed.Count == 0) return;
        float now = _clock.FrameTime;
        _dueCalls.Clear();
        // Walking backwards lets RemoveAt skip nothing. Due calls are moved out first, so one
        // queued by a running call waits for the next pass, even with zero seconds.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            DelayedCall d = _delayed[i];
            if (d.Owner.IsDestroyed) { _delayed.RemoveAt(i); continue; }
            if (now < d.Time) continue;
            _dueCalls.Add(d);
            _delayed.RemoveAt(i);
        }
        // The second reversal restores queueing order: A, B, C are collected as C, B, A and run as
        // A, B, C, whatever their due times within the frame.
        for (int i = _dueCalls.Count - 1; i >= 0; i--)
        {
            DelayedCall d = _dueCalls[i];
            // An earlier call of this batch may have destroyed the owner.
            if (d.Owner.IsDestroyed) continue;
            // Reflection wraps what the method throws, so the inner exception is logged and the
            // remaining calls still run.
            try { d.Method.Invoke(d.Owner, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, d.Owner); }
        }
        _dueCalls.Clear();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out MethodInfo? m)) return m;
            // Climbs one type at a time because GetMethod on a derived type does not return
            // private methods of its bases; the most derived match wins.
            for (Type? t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            s_methods[(type, name)] = m;
            return m;
        }
    }

    private readonly record struct DelayedCall(Component Owner, string Name, MethodInfo Method, float Time);
}
