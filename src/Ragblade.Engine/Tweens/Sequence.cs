namespace Ragblade.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween: its own delay, loops, easing (over the whole
/// timeline), update clock and callbacks. A tween added to a sequence leaves the tween system and plays only
/// as part of the sequence; its delay becomes an offset on the timeline and its own clock, pause state and
/// endless loops are ignored (an endless child plays one loop). Set a child's delay and loops before adding it.
/// Callbacks fire when the timeline passes them playing forward (including a yoyo's forward half), never
/// while it is rewound, restarted or played backwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastTime;
    private int _loop;
    private bool _rendered;
    private bool _fresh = true;
    private float _lastInsertStart;

    private struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }

    // A timeline runs evenly unless it is given an ease of its own.
    internal Sequence() => Ease = Ease.Linear;

    internal static Sequence Create()
    {
        var s = new Sequence();
        Tweening.System.Add(s);
        return s;
    }

    public int Count => _entries.Count;

    internal override void VisitTargets(Action<object?> visit)
    {
        visit(Target);
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.VisitTargets(visit);
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween starting together with the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertStart, tween);

    /// <summary>Adds a tween starting at <paramref name="time"/> seconds of the timeline (plus its own delay).</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.IsKilled) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        time = MathF.Max(0f, time);
        tween.Parent = this;
        float start = time + tween.Delay;
        float end = start + tween.FullDuration;
        _entries.Add(new Entry { Tween = tween, Start = start, End = end });
        _lastInsertStart = time;
        if (end > Duration) Duration = end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        _entries.Add(new Entry { Callback = callback, Start = time, End = time });
        if (time > Duration) Duration = time;
        return this;
    }

    internal override void Render(float elapsed, bool reset)
    {
        if (reset)
        {
            if (_rendered) Span(_lastTime, 0f, callbacks: false);
            _loop = 0;
            _fresh = true;
            return;
        }
        if (!_rendered)
        {
            _rendered = true;
            _loop = 0;
            _lastTime = 0f;
        }
        LoopPosition(elapsed, out int loop, out float mapped);
        while (_loop < loop && !IsKilled)
        {
            Span(_lastTime, TimelineTime(_loop, Duration), callbacks: true);
            _loop++;
            Jump(TimelineTime(_loop, 0f));
        }
        while (_loop > loop && !IsKilled)
        {
            Span(_lastTime, TimelineTime(_loop, 0f), callbacks: true);
            _loop--;
            Jump(TimelineTime(_loop, Duration));
        }
        if (!IsKilled) Span(_lastTime, EasedTime(mapped), callbacks: true);
    }

    private float TimelineTime(int loop, float local)
    {
        float mapped = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - local : local;
        return EasedTime(mapped);
    }

    private float EasedTime(float mapped) => Duration <= 0f ? 0f : EasedFraction(mapped) * Duration;

    /// <summary>A loop boundary of a restart loop: the timeline jumps without firing anything.</summary>
    private void Jump(float to)
    {
        if (to == _lastTime) return;
        Span(_lastTime, to, callbacks: false);
        if (to == 0f) _fresh = true;
    }

    private void Span(float from, float to, bool callbacks)
    {
        _lastTime = to;
        if (to >= from)
        {
            bool fresh = _fresh && callbacks;
            if (callbacks) _fresh = false;
            for (int i = 0; i < _entries.Count; i++)
            {
                Entry e = _entries[i];
                if (e.Callback != null)
                {
                    if (!callbacks) continue;
                    if ((from < e.Start && e.Start <= to) || (fresh && e.Start == from))
                    {
                        Fire(e.Callback);
                        if (IsKilled) return;
                    }
                    continue;
                }
                Tween t = e.Tween!;
                if (t.IsKilled || to < e.Start || from > e.End) continue;
                t.RenderInSequence(System.Math.Clamp(to - e.Start, 0f, e.End - e.Start), reset: false);
                if (IsKilled) return;
            }
        }
        else
        {
            // Going back: later entries first, so that where two tweens drive one value the earlier one wins.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                Entry e = _entries[i];
                if (e.Tween == null) continue;
                Tween t = e.Tween;
                if (t.IsKilled || from < e.Start || to > e.End || !t.HasStarted) continue;
                float local = System.Math.Clamp(to - e.Start, 0f, e.End - e.Start);
                t.RenderInSequence(local, reset: false);
                if (IsKilled) return;
            }
        }
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillCore(false);
    }
}
