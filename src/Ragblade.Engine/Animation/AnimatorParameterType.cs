namespace Ragblade.Engine.Animation;

public enum AnimatorParameterType
{
    Bool = 0,
    Int = 1,
    Float = 2,

    /// <summary>A bool that stays set until a transition uses it or it is reset.</summary>
    Trigger = 3,
}
