/*
 * Drives the global time scale through routines. Each new move first stops the running ones, so
 * the latest request wins. CorMoveTo shifts the scale once a frame and derives the physics step
 * from it, while WaitToBack begins the return slide. Pause changes reach the registered objects
 * first and the event subscribers second.
 */
using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Math;
using Ragblade.Engine.Timing;

namespace TimeControll;

/// <summary>
/// Owns the time scale and the physics step length: slides the time scale towards a target (aiming,
/// hits, release) with the physics step following it, and drives the pause.
/// </summary>
public class TimeController : Component, IPausebleCore
{
    public delegate void PauseHandler();

    private const float MinStep = 0.001f;
    private const float MaxStep = 0.04f;

    public static TimeController? Instance { get; private set; }

    public event PauseHandler? OnPauseOn;
    public event PauseHandler? OnPauseOff;

    [Serialized] private float _fixedUpdateTime = 0.02f;
    [Serialized] private float _defaultTimeScale = 1f;
    private List<IPausebale> _pausebales = new();

    public float DefaultTimeScale => _defaultTimeScale;

    protected override void OnCreate()
    {
        Instance = this;
        Time.TimeScale = _defaultTimeScale;
        SetFixedTimeStep(_fixedUpdateTime);
        // Init must not call Add: growing the list while foreach walks it throws. Objects created
        // later have to call Add themselves to be told of pauses.
        _pausebales = Ragblade.Engine.Runtime.Require().FindAll<IPausebale>();
        foreach (IPausebale pausebale in _pausebales) pausebale.Init(this);
    }

    protected override void OnDestroyed() => StopAllRoutines();

    public void DOMove(float targetTime, float maxDelta)
    {
        StopAllRoutines();
        StartRoutine(CorMoveTo(targetTime, maxDelta));
    }

    /// <summary>
    /// Both routines start together, so the duration counts from this call and not from the moment
    /// the target is reached.
    /// </summary>
    public void DOMoveAndBack(float targetTime, float maxDelta, float backTarget, float duration)
    {
        StopAllRoutines();
        StartRoutine(CorMoveTo(targetTime, maxDelta));
        StartRoutine(WaitToBack(backTarget, duration));
    }

    public void SetDefault()
    {
        StopAllRoutines();
        Time.TimeScale = _defaultTimeScale;
    }

    public void SetFixedTimeStep(float time) => Time.PhysicsStepLength = time;

    public void SetPauseOn()
    {
        DOMove(0f, 100f);
        CallPauseOn();
        OnPauseOn?.Invoke();
    }

    public void SetPauseOff()
    {
        StopAllRoutines();
        Time.TimeScale = _defaultTimeScale;
        CallPauseOff();
        OnPauseOff?.Invoke();
    }

    public void CallPauseOn()
    {
        for (int i = 0; i < _pausebales.Count; i++) _pausebales[i].OnPauseOn();
    }

    public void CallPauseOff()
    {
        for (int i = 0; i < _pausebales.Count; i++) _pausebales[i].OnPauseOff();
    }

    /// <summary>
    /// Duplicates are not filtered: an object added twice is told twice, and Remove takes out one
    /// entry at a time.
    /// </summary>
    public void Add(IPausebale pausebale) => _pausebales.Add(pausebale);

    public void Remove(IPausebale pausebale) => _pausebales.Remove(pausebale);

    private IEnumerator CorMoveTo(float targetTime, float maxDelta)
    {
        // The slide ends only on exact equality; MoveTowards lands on the target, so it does end.
        while (Time.TimeScale != targetTime)
        {
            float scale = Vec.MoveTowards(Time.TimeScale, targetTime, maxDelta * Time.DeltaTime);
            Time.TimeScale = MathF.Max(0f, scale);
            // With a base step of 0.02, scale 0.5 gives 0.01; scale 0 would give 0 but is held at
            // 0.001, and scale 3 would give 0.06 but is held at 0.04.
            SetFixedTimeStep(System.Math.Clamp(_fixedUpdateTime * Time.TimeScale, MinStep, MaxStep));
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator WaitToBack(float target, float durtation)
    {
        yield return Wait.RealSeconds(durtation);
        // DOMove stops this routine too, along with the first slide if it is still running, so the
        // two slides never pull against each other.
        DOMove(target, 100f);
    }
}
