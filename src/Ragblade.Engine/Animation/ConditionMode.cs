namespace Ragblade.Engine.Animation;

/// <summary>
/// What a transition condition asks of its parameter: bools and triggers use True and False (a trigger only
/// True, "is set"); ints and floats compare with the threshold.
/// </summary>
public enum ConditionMode
{
    True = 0,
    False = 1,
    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEquals = 5,
}
