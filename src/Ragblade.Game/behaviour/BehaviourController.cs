/*
 * Setup runs in two steps: OnCreate finds the two starting behaviours and hands this controller to
 * the listed ones, then OnFirstFrame activates the starting pair. From there the typed setters
 * drive the graph: each looks its parameter up through Find, writes the value and replaces the
 * pending end-of-frame routine, which walks Behaviours. The getters share that lookup but schedule
 * nothing.
 */
using System.Collections;
using BController.BaseBehaviours;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;

namespace BController;

/// <summary>
/// Runs a behaviour graph: owns its named parameters and its behaviours, starts the any-state and entry
/// behaviours on its first frame, and after any parameter change checks every active behaviour's
/// connections once, at the end of the frame (several changes in one frame make one pass).
/// </summary>
public class BehaviourController : Component
{
    public BehaviourControllerParameters Parameters = new();
    /// <summary>
    /// A behaviour missing from this list gets no controller from OnCreate and is not rechecked
    /// after parameter changes, even if it is the entry or any-state one found by GetComponent.
    /// </summary>
    public List<BaseBehaviour> Behaviours = new();
    public BehaviourVariables? BehaviourVariables;

    private EnterBehaviour? _enterBehaviour;
    private AnyStateBehaviour? _anyStateBehaviour;
    private Routine? _pendingUpdate;

    protected override void OnCreate()
    {
        _enterBehaviour = GetComponent<EnterBehaviour>();
        _anyStateBehaviour = GetComponent<AnyStateBehaviour>();
        if (_enterBehaviour == null) Log.Error($"Behaviour graph '{Name}' has no EnterBehaviour on its object: it never starts.");
        if (_anyStateBehaviour == null) Log.Error($"Behaviour graph '{Name}' has no AnyStateBehaviour on its object.");
        string? problem = Parameters.Problem();
        if (problem != null) Log.Error($"Behaviour graph '{Name}': its parameters do not add up ({problem}).");
        for (int i = 0; i < Behaviours.Count; i++) Behaviours[i]?.SetController(this);
    }

    protected override void OnFirstFrame()
    {
        // Activate only queues a connection pass for the end of the frame, whereas the entry
        // behaviour's connections are also checked at once below.
        _anyStateBehaviour?.Activate();
        if (_enterBehaviour == null) return;
        _enterBehaviour.Activate();
        _enterBehaviour.UpdateState();
    }

    public void SetString(string name, string value)
    {
        Find(name, ParametrType.String, "string").StringValue = value;
        ScheduleUpdate();
    }

    public void SetBool(string name, bool value)
    {
        Find(name, ParametrType.Bool, "bool").BoolValue = value;
        ScheduleUpdate();
    }

    public void SetFloat(string name, float value)
    {
        Find(name, ParametrType.Float, "float").FloatValue = value;
        ScheduleUpdate();
    }

    public void SetInt(string name, int value)
    {
        Find(name, ParametrType.Int, "int").IntValue = value;
        ScheduleUpdate();
    }

    public string GetString(string name) => Find(name, ParametrType.String, "string").StringValue;
    public bool GetBool(string name) => Find(name, ParametrType.Bool, "bool").BoolValue;
    public float GetFloat(string name) => Find(name, ParametrType.Float, "float").FloatValue;
    public int GetInt(string name) => Find(name, ParametrType.Int, "int").IntValue;

    /// <summary>Checks the connections of every active behaviour now, in list order.</summary>
    public void UpdateState()
    {
        // Order matters: if the behaviour at index 0 activates an inactive one at index 1, the
        // loop reaches it already active and checks it in this same pass. In the other direction,
        // the target waits for the pass its own Activate queued.
        for (int i = 0; i < Behaviours.Count; i++)
        {
            BaseBehaviour b = Behaviours[i];
            if (b != null && b.IsActive && b.Connections != null && b.Connections.Count > 0) b.UpdateState();
        }
    }

    private BehaviourControllerParameter Find(string name, ParametrType type, string typeWord)
    {
        // Throws before a setter reaches ScheduleUpdate, so a failed set queues no pass.
        BehaviourControllerParameter parameter = Parameters.GetParametr(name) ?? throw new ArgumentException("Parameter " + name + " not found.");
        // Types must match exactly, with no conversion: GetFloat on an Int parameter throws.
        if (parameter.ParametrType != type) throw new ArgumentException("Parameter " + name + " is not " + typeWord + ".");
        return parameter;
    }

    private void ScheduleUpdate()
    {
        // Cancelling the earlier routine keeps one pass pending: three sets in a frame start three
        // routines, but only the last survives to run UpdateState.
        StopRoutine(_pendingUpdate);
        _pendingUpdate = StartRoutine(CorUpdateAtEndOfFrame());
    }

    private IEnumerator CorUpdateAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        UpdateState();
    }
}
