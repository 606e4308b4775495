namespace Ragblade.Engine.Animation;

/// <summary>A named value of a state machine; the default matching its type is used.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public bool DefaultBool;
    public int DefaultInt;
    public float DefaultFloat;

    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }
}
