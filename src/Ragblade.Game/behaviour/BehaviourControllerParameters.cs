using Ragblade.Engine.Serialization;

namespace BController.BaseBehaviours;

/// <summary>A graph's parameters: lookup by name, adding with made-up unique names, renaming and removal.</summary>
[Serializable]
public class BehaviourControllerParameters
{
    [Serialized] private SerializableParameters _parameters = new();

    public int Count => _parameters.Count;

    public BehaviourControllerParameter this[string name] => _parameters[name];

    /// <summary>Adds a parameter of <paramref name="type"/> with its default value, named after the type: Float, then Float 0, Float 1, ...</summary>
    public BehaviourControllerParameter Add(ParametrType type)
    {
        string baseName = type.ToString();
        string name = baseName;
        for (int k = 0; _parameters.ContainsKey(name); k++) name = baseName + " " + k;
        var parameter = new BehaviourControllerParameter(name, type);
        _parameters.Add(name, parameter);
        return parameter;
    }

    /// <summary>The parameter of that name, or null when there is none.</summary>
    public BehaviourControllerParameter? GetParametr(string name) => _parameters.ContainsKey(name) ? _parameters[name] : null;

    public bool Contains(string name) => _parameters.ContainsKey(name);

    public void RenameParameter(string pastName, string newName) => _parameters.RenameKey(pastName, newName);

    public void RemoveParameter(object parameter) => _parameters.RemoveAtKey(((BehaviourControllerParameter)parameter).Name);

    public BehaviourControllerParameter GetParameter() => _parameters.First().Value;

    public SerializableDictionryEnumerator GetEnumerator() => _parameters.GetEnumerator();

    /// <summary>What is wrong with the stored map, or null.</summary>
    public string? Problem() => _parameters.Problem();
}
