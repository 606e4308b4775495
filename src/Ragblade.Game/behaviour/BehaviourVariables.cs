namespace BController.BaseBehaviours;

/// <summary>A place for a graph's own variables, kept by behaviours derived from it.</summary>
public abstract class BehaviourVariables : BaseBehaviour
{
}
