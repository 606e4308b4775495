namespace BController.BaseBehaviours;

/// <summary>How a condition compares its parameter with its target value.</summary>
public enum ConditionEquals
{
    Equals = 0,
    NotEquals = 1,
    Greater = 2,
    Less = 3,
}
