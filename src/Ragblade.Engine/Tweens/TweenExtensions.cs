namespace Ragblade.Engine.Tweens;

/// <summary>
/// Fluent settings and controls of tweens: <c>t.SetEase(Ease.OutCubic).SetDelay(0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(Done)</c>.
/// Every call accepts a null tween and returns it, so an optional handle can be killed without a check.
/// Settings that shape the start (relative, rotate mode) must be given before the tween first plays.
/// </summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (tween != null) { tween.Ease = ease; tween.EaseCurve = null; }
        return tween!;
    }

    /// <summary>Eases by an editor curve evaluated over 0..1.</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : Tween
    {
        if (tween != null) { tween.Ease = Ease.Curve; tween.EaseCurve = curve; }
        return tween!;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween != null) tween.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return tween!;
    }

    /// <summary>Number of loops (-1 forever; 0 counts as 1) and what happens at each loop's end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween != null)
        {
            tween.Loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            tween.LoopType = loopType;
        }
        return tween!;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween != null) tween.IsRelative = relative;
        return tween!;
    }

    public static T SetUpdate<T>(this T tween, TweenUpdate update) where T : Tween
    {
        if (tween != null) tween.UpdateMode = update;
        return tween!;
    }

    /// <summary>Shortcut: true runs on real time (ignores the time scale), false on scaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween =>
        tween.SetUpdate(ignoreTimeScale ? TweenUpdate.Real : TweenUpdate.Scaled);

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        if (tween != null) tween.AutoKill = autoKill;
        return tween!;
    }

    /// <summary>The object the tween is killed by (<see cref="Tweening.Kill"/>); transform, interface and material tweens set it themselves.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        if (tween != null) tween.Target = target;
        return tween!;
    }

    /// <summary>Starts a position or scale tween from <paramref name="start"/> rather than from where the target is when it first plays.</summary>
    public static Tweener From(this Tweener tween, System.Numerics.Vector3 start)
    {
        tween?.SetFrom(new System.Numerics.Vector4(start, 0f));
        return tween!;
    }

    public static Tweener SetRotateMode(this Tweener tween, RotateMode mode)
    {
        if (tween != null) tween.RotateMode = mode;
        return tween!;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween != null) tween.CompleteCallback = callback;
        return tween!;
    }

    /// <summary>Called when a tween played backwards reaches its start.</summary>
    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween != null) tween.RewindCallback = callback;
        return tween!;
    }

    public static T Pause<T>(this T tween) where T : Tween
    {
        tween?.PauseCore();
        return tween!;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        tween?.PlayCore();
        return tween!;
    }

    public static T PlayForward<T>(this T tween) where T : Tween
    {
        tween?.PlayForwardCore();
        return tween!;
    }

    /// <summary>Plays towards the start; from the start it does nothing (no rewind callback).</summary>
    public static T PlayBackwards<T>(this T tween) where T : Tween
    {
        tween?.PlayBackwardsCore();
        return tween!;
    }

    /// <summary>Back to the start values (if it has played) and playing forward again, delay included.</summary>
    public static T Restart<T>(this T tween) where T : Tween
    {
        tween?.RestartCore();
        return tween!;
    }

    /// <summary>Jumps to the end and completes (callbacks fire); an auto-killed tween is then killed.</summary>
    public static T Complete<T>(this T tween) where T : Tween
    {
        tween?.CompleteCore();
        return tween!;
    }

    public static void Kill(this Tween? tween, bool complete = false) => tween?.KillCore(complete);
}
