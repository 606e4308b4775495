namespace BController.BaseBehaviours;

/// <summary>Which value of a behaviour graph parameter is meaningful.</summary>
public enum ParametrType
{
    String = 0,
    Int = 1,
    Float = 2,
    Bool = 3,
}
