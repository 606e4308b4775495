using Ragblade.Engine.Serialization;

namespace BController.BaseBehaviours;

/// <summary>
/// The parameters of a graph by name, kept as two parallel lists so that scenes can hold them. Like the
/// game's other small maps it does not implement IEnumerable; foreach works through GetEnumerator.
/// </summary>
[Serializable]
public class SerializableParameters
{
    [Serialized] private List<string> _keys = new();
    [Serialized] private List<BehaviourControllerParameter> _values = new();

    public List<string> Keys => _keys;
    public List<BehaviourControllerParameter> Values => _values;
    public int Count => _keys.Count;

    /// <summary>The parameter of a present name; an absent name is an index error, and setting never adds one.</summary>
    public BehaviourControllerParameter this[string name]
    {
        get => _values[Require(name)];
        set => _values[Require(name)] = value;
    }

    public void RemoveAtKey(string name)
    {
        int index = Require(name);
        _keys.RemoveAt(index);
        _values.RemoveAt(index);
    }

    public bool ContainsKey(string name) => IndexOf(name) >= 0;

    public KeyValyePair<string, BehaviourControllerParameter> First() =>
        _keys.Count > 0 ? new(_keys[0], _values[0]) : throw new InvalidOperationException("There are no parameters.");

    /// <summary>Renames an entry in place: its key and its parameter's name both become <paramref name="newName"/>.</summary>
    public void RenameKey(string pastName, string newName)
    {
        int index = Require(pastName);
        _values[index].Name = newName;
        _keys[index] = newName;
    }

    public void Add(string name, BehaviourControllerParameter parameter)
    {
        if (ContainsKey(name)) throw new ArgumentException("Parameters alredy contains value with key" + name);
        _keys.Add(name);
        _values.Add(parameter);
    }

    public SerializableDictionryEnumerator GetEnumerator() => new(_keys, _values);

    /// <summary>What is wrong with lists written by hand (lengths, a missing parameter, a name that is not its key), or null.</summary>
    public string? Problem()
    {
        if (_keys.Count != _values.Count) return $"{_keys.Count} names but {_values.Count} parameters";
        for (int i = 0; i < _keys.Count; i++)
        {
            if (_values[i] == null) return $"no parameter under '{_keys[i]}'";
            if (_values[i].Name != _keys[i]) return $"the parameter under '{_keys[i]}' is named '{_values[i].Name}'";
            if (_keys.IndexOf(_keys[i]) != i) return $"the name '{_keys[i]}' is used twice";
        }
        return null;
    }

    private int Require(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new IndexOutOfRangeException($"No parameter named '{name}'.");
        return index;
    }

    // A name written without its parameter counts as absent.
    private int IndexOf(string name)
    {
        int count = System.Math.Min(_keys.Count, _values.Count);
        for (int i = 0; i < count; i++)
            if (string.Equals(_keys[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
