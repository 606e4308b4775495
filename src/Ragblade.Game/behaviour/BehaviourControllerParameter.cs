using Ragblade.Engine.Diagnostics;

namespace BController.BaseBehaviours;

/// <summary>A named, typed value of a behaviour graph; two parameters are the same when their names are.</summary>
[Serializable]
public class BehaviourControllerParameter
{
    public string Name = "";
    public ParametrType ParametrType;
    public string StringValue = "";
    public int IntValue;
    public float FloatValue;
    public bool BoolValue;

    /// <summary>For content, which sets the fields itself.</summary>
    public BehaviourControllerParameter() { }

    public BehaviourControllerParameter(string name, ParametrType type)
    {
        Name = name;
        ParametrType = type;
    }

    public void SetStringValue(string value) => StringValue = value;
    public void SetIntValue(int value) => IntValue = value;
    public void SetFloatValue(float value) => FloatValue = value;
    public void SetBoolValue(bool value) => BoolValue = value;

    /// <summary>Renames this parameter inside <paramref name="parameters"/>; a name already taken is refused with a warning.</summary>
    public void SetName(string name, BehaviourControllerParameters parameters)
    {
        if (parameters.Contains(name))
        {
            Log.Warning(string.Format("{0} alredy contains parameter with name {1}", typeof(BehaviourControllerParameters).FullName, name));
            return;
        }
        parameters.RenameParameter(Name, name);
    }

    public override bool Equals(object? obj) => obj is BehaviourControllerParameter other && other.Name == Name;

    public override int GetHashCode() => Name?.GetHashCode() ?? 0;

    public override string ToString() => $"{Name} ({ParametrType})";
}
