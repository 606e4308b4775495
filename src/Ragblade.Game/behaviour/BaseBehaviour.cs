using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace BController.BaseBehaviours;

/// <summary>
/// A state of a behaviour graph. Any number of states may be active at once; each activation schedules
/// one pass over the state's connections at the end of the frame, so a chain whose conditions already
/// hold advances one step per frame.
/// </summary>
public abstract class BaseBehaviour : Component
{
    public BehaviourControllerConnections? Connections;
    public string BehaviorName = "";
    [Serialized] protected bool _update;
    [Serialized] protected bool _fixedUpdate;

    protected BehaviourController? _behaviourController;

    private Routine? _updateRoutine;
    private Routine? _fixedUpdateRoutine;

    public bool IsActive { get; protected set; }

    public BehaviourController? Controller => _behaviourController;

    /// <summary>One pass over the outgoing connections, in list order.</summary>
    public virtual void UpdateState()
    {
        if (!IsActive || Connections == null) return;
        for (int i = 0; i < Connections.Count; i++)
        {
            BehaviourConnection c = Connections[i];
            if (!c.Check()) continue;
            if (c.ActivateNext) c.InputBehaviour!.Activate();
            else c.InputBehaviour!.Deactivate(false);
            c.OutEvent?.Invoke();
            if (c.DeactivateOnExit && LeavesOn(c)) Deactivate(false);
            if (c.StopCheck) break;
        }
    }

    public virtual void SetController(BehaviourController controller)
    {
        _behaviourController = controller;
        Connections ??= new BehaviourControllerConnections(this);
        Connections.Behaviour ??= this;
        foreach (BehaviourConnection c in Connections)
        {
            c.OutputBehaviour ??= this;
            if (c.InputBehaviour == null)
                Ragblade.Engine.Diagnostics.Log.Error($"{c.Describe()} has no target behaviour: it never fires.");
            c.SetController(controller);
        }
    }

    /// <summary>At the end of every frame while active, when the behaviour asks for it.</summary>
    public virtual void ControllerUpdate() { }

    /// <summary>After every physics step while active, when the behaviour asks for it.</summary>
    public virtual void ControllerFixedUpdate() { }

    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnDeactivate() { }
    public virtual void OnActivate() { }

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(BehaviorName)) BehaviorName = GetType().FullName ?? GetType().Name;
    }

    protected override void OnDestroyed() { }

    /// <summary>Makes the behaviour an active state; entering an active one only runs <see cref="OnEnter"/> again.</summary>
    public void Activate()
    {
        if (!IsActive)
        {
            IsActive = true;
            if (_fixedUpdate) _fixedUpdateRoutine = StartRoutine(CorFixedUpdate());
            if (_update) _updateRoutine = StartRoutine(CorUpdate());
            OnActivate();
            StartRoutine(CorUpdateStateAtEndOfFrame());
        }
        OnEnter();
    }

    /// <summary>Ends the state; the argument is kept for the editor's callers and changes nothing.</summary>
    public void Deactivate(bool exit)
    {
        if (_update && _updateRoutine != null && _updateRoutine.IsRunning) StopRoutine(_updateRoutine);
        if (_fixedUpdate && _fixedUpdateRoutine != null && _fixedUpdateRoutine.IsRunning) StopRoutine(_fixedUpdateRoutine);
        IsActive = false;
        OnExit();
        OnDeactivate();
    }

    public void AddConnection(BehaviourConnection connection)
    {
        Connections ??= new BehaviourControllerConnections(this);
        Connections.Connections.Add(connection);
        if (_behaviourController != null && IsActive) UpdateState();
    }

    /// <summary>Removes the first connection equal to <paramref name="connection"/>.</summary>
    public void RemoveConnection(BehaviourConnection connection) => Connections?.Connections.Remove(connection);

    public void CreateConnections() => Connections = new BehaviourControllerConnections(this);

    /// <summary>
    /// Whether firing <paramref name="c"/> switches this behaviour off when the connection asks for it.
    /// A connection back to its own source re-enters the state rather than ending it.
    /// </summary>
    protected virtual bool LeavesOn(BehaviourConnection c) => !(c.ActivateNext && ReferenceEquals(c.InputBehaviour, this));

    private IEnumerator CorUpdateStateAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        UpdateState();
    }

    private IEnumerator CorUpdate()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            ControllerUpdate();
        }
    }

    private IEnumerator CorFixedUpdate()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            ControllerFixedUpdate();
        }
    }
}
