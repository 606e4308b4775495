using System.Runtime.CompilerServices;
using Ragblade.Engine.Serialization;

namespace BController.BaseBehaviours;

/// <summary>
/// An outgoing edge of a behaviour: when all its conditions hold it activates (or deactivates) its target,
/// runs its callbacks and, as set, switches its source off and ends the source's pass.
/// </summary>
[Serializable]
public class BehaviourConnection
{
    /// <summary>The target: the behaviour this connection activates or deactivates.</summary>
    public BaseBehaviour? InputBehaviour;
    /// <summary>The source: the behaviour whose connection list holds this connection.</summary>
    public BaseBehaviour? OutputBehaviour;
    public EditorEvent? OutEvent;
    public bool DeactivateOnExit = true;
    public bool StopCheck = true;
    public bool ActivateNext = true;
    public bool MoveIfBehaviourEqualsActivation = true;
    public int Num;
    public List<Condition> Conditions = new();
    [Serialized] private BehaviourController? _behaviourController;
    public string InstanceID = "";

    /// <summary>For content, which sets the fields itself.</summary>
    public BehaviourConnection() { }

    public BehaviourConnection(BaseBehaviour inputBehaviour, BaseBehaviour outputBehaviour, int num, EditorEvent? outEvent)
    {
        InputBehaviour = inputBehaviour;
        OutputBehaviour = outputBehaviour;
        Num = num;
        OutEvent = outEvent;
    }

    public bool Check()
    {
        if (InputBehaviour == null) return false;
        if (!MoveIfBehaviourEqualsActivation && InputBehaviour.IsActive == ActivateNext) return false;
        for (int i = 0; i < Conditions.Count; i++)
            if (!Conditions[i].Check()) return false;
        return true;
    }

    /// <summary>Appends a new condition on <paramref name="parameter"/>.</summary>
    public Condition Add(BehaviourControllerParameter parameter)
    {
        var condition = new Condition(parameter);
        if (_behaviourController != null) condition.SetController(_behaviourController, Describe());
        Conditions.Add(condition);
        return condition;
    }

    /// <summary>Takes this connection out of its source's list.</summary>
    public void Remove() => OutputBehaviour?.RemoveConnection(this);

    public void SetController(BehaviourController controller)
    {
        _behaviourController = controller;
        for (int i = 0; i < Conditions.Count; i++) Conditions[i].SetController(controller, Describe());
    }

    public string Describe() =>
        $"Connection {Num} from {OutputBehaviour?.BehaviorName ?? "nothing"} to {InputBehaviour?.BehaviorName ?? "nothing"}";

    public override bool Equals(object? obj)
    {
        if (obj == null) return false;
        var other = (BehaviourConnection)obj;
        if (!string.IsNullOrEmpty(InstanceID)) return InstanceID == other.InstanceID;
        if (OutputBehaviour?.BehaviorName != other.OutputBehaviour?.BehaviorName) return false;
        if (InputBehaviour?.BehaviorName != other.InputBehaviour?.BehaviorName) return false;
        if (DeactivateOnExit != other.DeactivateOnExit || StopCheck != other.StopCheck || ActivateNext != other.ActivateNext) return false;
        if (MoveIfBehaviourEqualsActivation != other.MoveIfBehaviourEqualsActivation || Num != other.Num) return false;
        if (!ReferenceEquals(InputBehaviour, other.InputBehaviour)) return false;
        if (Conditions.Count != other.Conditions.Count) return false;
        for (int i = 0; i < Conditions.Count; i++)
            if (Conditions[i].Parameter?.Name != other.Conditions[i].Parameter?.Name) return false;
        return true;
    }

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
