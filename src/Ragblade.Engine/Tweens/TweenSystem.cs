namespace Ragblade.Engine.Tweens;

/// <summary>
/// Advances every tween outside a sequence, in creation order: scaled and real-time tweens in the frame work
/// (after the components' frame work and routines), physics tweens once per physics step. A tween made before
/// this system's turn in a frame gets its first advance in that same frame; one made during the advance
/// (in a callback) waits for the next. Killed tweens leave the list after the pass, so killing from inside
/// a callback is safe. A callback that throws is logged with the tween's target and the tween goes on; a value
/// setter that throws is logged and kills its tween.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(256);

    /// <summary>Tweens waiting or playing outside sequences (killed ones leave at the end of the next pass).</summary>
    public int Count => _tweens.Count;

    internal void Add(Tween tween)
    {
        tween.Manager = this;
        _tweens.Add(tween);
    }

    /// <summary>Reserves room so that creating tweens up to these counts does not grow the list.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        int wanted = System.Math.Max(0, tweens) + System.Math.Max(0, sequences);
        if (_tweens.Capacity < wanted) _tweens.Capacity = wanted;
    }

    protected internal override void OnFrame()
    {
        float scaled = Runtime.Clock.FrameDelta;
        float real = Runtime.Clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null || t.UpdateMode == TweenUpdate.Physics) continue;
            Step(t, t.UpdateMode == TweenUpdate.Real ? real : scaled);
        }
        Compact();
    }

    protected internal override void OnPhysicsStep(float step)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null || t.UpdateMode != TweenUpdate.Physics) continue;
            Step(t, step);
        }
        Compact();
    }

    private static void Step(Tween t, float dt)
    {
        if (t.TargetGone)
        {
            t.KillCore(false);
            return;
        }
        try { t.Advance(dt); }
        catch (Exception e)
        {
            // A setter that throws would throw again every update.
            Ragblade.Engine.Diagnostics.Log.Exception(e, t.Target ?? t);
            t.KillCore(false);
        }
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.KillCore(complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null) continue;
            t.KillCore(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Kills, without completing, the tweens that belong to <paramref name="scene"/>: those whose target (for a
    /// sequence, its own or any child's) is an object, transform or component of that scene, and those with no
    /// target in any scene, which nothing could carry over. A tween of an object kept in another scene goes on.
    /// </summary>
    public int KillSceneTweens(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null) continue;
            bool inScene = false, elsewhere = false;
            t.VisitTargets(target =>
            {
                Scene.Scene? owner = SceneOf(target);
                if (owner == null) return;
                if (owner == scene) inScene = true;
                else elsewhere = true;
            });
            if (!inScene && elsewhere) continue;
            t.KillCore(false);
            killed++;
        }
        return killed;
    }

    private static Scene.Scene? SceneOf(object? target) => target switch
    {
        Scene.SceneObject o => o.Scene,
        Scene.Transform t => t.SceneObject.Scene,
        Scene.Component c => c.IsDestroyed ? null : TryScene(c),
        _ => null,
    };

    private static Scene.Scene? TryScene(Scene.Component c)
    {
        try { return c.SceneObject.Scene; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Number of live tweens (outside sequences) on <paramref name="target"/>.</summary>
    public int CountOf(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsKilled && t.Parent == null && ReferenceEquals(t.Target, target)) n++;
        }
        return n;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween t = _tweens[read];
            if (t.IsKilled || t.Parent != null) { t.Manager = null; continue; }
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    protected internal override void OnShutdown()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillCore(false);
        _tweens.Clear();
    }
}
