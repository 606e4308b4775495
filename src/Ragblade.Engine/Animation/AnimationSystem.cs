namespace Ragblade.Engine.Animation;

/// <summary>
/// Moves the enabled animators and then their aim constraints: in the frame, after the components' frame work
/// and routines (so a trigger set in a component's frame work or a routine shows in the same frame's pose),
/// and in each physics step for those set to <see cref="AnimatorUpdateMode.PhysicsStep"/>, after the simulation.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<AimConstraint?> _constraints = new();
    private readonly Dictionary<AnimationClip, ClipSamples> _samples = new();
    private bool _walking;
    private bool _holes;
    // Counts the passes over the animators: samples are shared only within one pass.
    private int _pass;

    public static AnimationSystem Of(Runtime runtime) => runtime.Animation;

    public int AnimatorCount => Count(_animators);
    public int ConstraintCount => Count(_constraints);

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => Remove(_animators, animator);

    internal void Add(AimConstraint constraint)
    {
        if (!_constraints.Contains(constraint)) _constraints.Add(constraint);
    }

    internal void Remove(AimConstraint constraint) => Remove(_constraints, constraint);

    protected internal override void OnFrame() => Run(AnimatorUpdateMode.Frame, Runtime.Clock.FrameDelta);

    protected internal override void OnPhysicsStep(float step) => Run(AnimatorUpdateMode.PhysicsStep, step);

    protected internal override void OnShutdown()
    {
        _animators.Clear();
        _constraints.Clear();
        _samples.Clear();
    }

    /// <summary>The clip's samples at <paramref name="time"/> in this pass, shared by the animators that play it at that time.</summary>
    internal ClipSamples SamplesOf(AnimationClip clip, float time)
    {
        if (!_samples.TryGetValue(clip, out ClipSamples? samples)) _samples[clip] = samples = new ClipSamples(clip);
        samples.At(_pass, time);
        return samples;
    }

    private void Run(AnimatorUpdateMode mode, float deltaTime)
    {
        _walking = true;
        _pass++;
        try
        {
            // Animators enabled by an event during the walk wait for the next update.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                Animator? a = _animators[i];
                if (a != null && a.UpdateMode == mode && a.IsActiveAndEnabled) a.Tick(deltaTime, this);
            }
            count = _constraints.Count;
            for (int i = 0; i < count; i++)
            {
                AimConstraint? c = _constraints[i];
                if (c != null && c.UpdateMode == mode && c.IsActiveAndEnabled) c.Apply();
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _animators.RemoveAll(static a => a == null);
                _constraints.RemoveAll(static c => c == null);
                _holes = false;
            }
        }
    }

    private void Remove<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        if (_walking)
        {
            list[i] = null;
            _holes = true;
        }
        else list.RemoveAt(i);
    }

    private static int Count<T>(List<T?> list) where T : class
    {
        int n = 0;
        foreach (T? item in list)
            if (item != null) n++;
        return n;
    }
}
