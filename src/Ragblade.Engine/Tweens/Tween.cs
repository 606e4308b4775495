namespace Ragblade.Engine.Tweens;

/// <summary>
/// A running animation of one value (<see cref="Tweener"/>) or a timeline of them (<see cref="Sequence"/>).
/// Timing: a delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds each (-1 loops forever).
/// Start values are read when the tween first plays, after its delay, and kept from then on: a restart goes
/// back to those values. Playing backwards from the start fires nothing. Settings and controls are the
/// extension methods of <see cref="TweenExtensions"/>. Tweeners ease by <see cref="Ease.OutQuad"/> unless told, sequences linearly.
/// </summary>
public abstract class Tween
{
    private float _delayElapsed;

    internal TweenSystem? Manager;
    internal Sequence? Parent;
    internal Action? CompleteCallback;
    internal Action? RewindCallback;
    internal Curve? EaseCurve;

    public object? Target { get; internal set; }
    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    public TweenUpdate UpdateMode { get; internal set; }
    public bool IsRelative { get; internal set; }

    /// <summary>Killed on completion (the default); a tween kept alive can be restarted or played backwards.</summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>True once the tween has rendered its first frame (its start values are captured).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played over all loops, delay excluded.</summary>
    public float Elapsed { get; private set; }

    public bool IsActive => !IsKilled;

    /// <summary>Seconds of all loops; infinite for endless loops. Inside a sequence an endless tween plays one loop.</summary>
    public float FullDuration => Loops < 0 ? (Parent != null ? Duration : float.PositiveInfinity) : Duration * System.Math.Max(1, Loops);

    internal abstract void Render(float elapsed, bool reset);

    internal virtual bool TargetGone => false;

    /// <summary>Calls <paramref name="visit"/> with the tween's target and, for a sequence, its children's.</summary>
    internal virtual void VisitTargets(Action<object?> visit) => visit(Target);

    /// <summary>The loop an elapsed time falls in and the time inside it, mirrored on the way back of a yoyo.</summary>
    internal void LoopPosition(float elapsed, out int loop, out float mapped)
    {
        if (Duration <= 0f) { loop = 0; mapped = 0f; return; }
        loop = (int)MathF.Floor(elapsed / Duration);
        float local = elapsed - loop * Duration;
        int lastLoop = Loops < 0 ? (Parent != null ? 0 : int.MaxValue) : System.Math.Max(1, Loops) - 1;
        if (loop > lastLoop) { loop = lastLoop; local = Duration; }
        if (loop < 0) { loop = 0; local = 0f; }
        mapped = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - local : local;
    }

    internal float EasedFraction(float mapped) =>
        Duration <= 0f ? 1f : Easing.Evaluate(Ease, mapped / Duration, EaseCurve);

    internal void GoTo(float elapsed, bool reset = false)
    {
        Elapsed = elapsed;
        HasStarted = true;
        Render(elapsed, reset);
    }

    /// <summary>One update of a tween outside any sequence, by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying) return;
        if (!IsBackwards)
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay) return;
                dt = _delayElapsed - Delay;
                _delayElapsed = Delay;
            }
            float full = FullDuration;
            float next = Elapsed + dt;
            if (next >= full) next = full;
            GoTo(next);
            if (IsKilled || !IsPlaying || IsBackwards) return;
            if (next >= full) Finish();
        }
        else
        {
            float next = Elapsed - dt;
            if (next <= 0f) next = 0f;
            GoTo(next);
            if (IsKilled || !IsPlaying || !IsBackwards) return;
            if (next <= 0f)
            {
                IsPlaying = false;
                Fire(RewindCallback);
            }
        }
    }

    /// <summary>Inside a sequence: shows the child at <paramref name="elapsed"/> and fires its own callbacks on arrival.</summary>
    internal void RenderInSequence(float elapsed, bool reset)
    {
        float before = Elapsed;
        bool started = HasStarted;
        GoTo(elapsed, reset);
        if (reset) return;
        float full = FullDuration;
        if (elapsed >= full && (before < full || !started)) Fire(CompleteCallback);
        else if (elapsed <= 0f && before > 0f) Fire(RewindCallback);
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        Fire(CompleteCallback);
        if (AutoKill && IsComplete && !IsKilled) KillCore(false);
    }

    internal void PlayCore()
    {
        if (IsKilled) return;
        if (IsBackwards ? Elapsed <= 0f : IsComplete) return;
        IsPlaying = true;
    }

    internal void PauseCore()
    {
        if (!IsKilled) IsPlaying = false;
    }

    internal void PlayForwardCore()
    {
        if (IsKilled) return;
        IsBackwards = false;
        if (!IsComplete) IsPlaying = true;
    }

    internal void PlayBackwardsCore()
    {
        if (IsKilled) return;
        IsBackwards = true;
        IsComplete = false;
        // From the start there is nothing to rewind: no motion, no rewind callback.
        IsPlaying = Elapsed > 0f;
    }

    internal void RestartCore()
    {
        if (IsKilled) return;
        _delayElapsed = 0f;
        IsComplete = false;
        IsBackwards = false;
        if (HasStarted) GoTo(0f, reset: true);
        IsPlaying = true;
    }

    internal void CompleteCore()
    {
        if (IsKilled || IsComplete) return;
        _delayElapsed = Delay;
        float end = Loops < 0 ? (MathF.Floor(Elapsed / System.Math.Max(Duration, 1e-6f)) + 1f) * Duration : FullDuration;
        IsBackwards = false;
        GoTo(end);
        if (IsKilled) return;
        Finish();
    }

    /// <summary>A callback that throws is logged with its component (else the tween's target); the tween itself goes on.</summary>
    private protected void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Ragblade.Engine.Diagnostics.Log.Exception(e, callback.Target as Scene.Component ?? Target ?? this); }
    }

    internal void KillCore(bool complete)
    {
        if (IsKilled) return;
        if (complete) CompleteCore();
        if (IsKilled) return;
        IsKilled = true;
        IsPlaying = false;
        OnKilled();
    }

    internal virtual void OnKilled() { }
}
