using Ragblade.Engine.Serialization;

/// <summary>
/// A small map kept as two parallel lists, so that saved files and content can hold it. Lookups are
/// linear: the game's maps hold a handful of entries. It deliberately does not implement IEnumerable, so the
/// record serializer stores it as an object of its two lists; foreach still works through GetEnumerator.
/// </summary>
[Serializable]
public class SerializableDictionary<T1, T2>
{
    [Serialized] private List<T1> _keys = new();
    [Serialized] private List<T2> _values = new();

    public List<T1> Keys => _keys;
    public List<T2> Values => _values;
    public int Count => _keys.Count;

    /// <summary>The value of a present key; an absent key throws, and setting never adds a key.</summary>
    public T2 this[T1 key]
    {
        get => _values[IndexOf(key)];
        set => _values[IndexOf(key)] = value;
    }

    public void RemoveAtKey(T1 key)
    {
        int index = IndexOf(key);
        _keys.RemoveAt(index);
        _values.RemoveAt(index);
    }

    public bool ContainsKey(T1 key) => IndexOf(key) >= 0;

    public KeyValuePair<T1, T2> First() => AtIndex(0);

    public KeyValuePair<T1, T2> AtIndex(int i) => new(_keys[i], _values[i]);

    public void Add(T1 key, T2 value)
    {
        if (ContainsKey(key)) throw new ArgumentException(string.Format("Parameters alredy contains value with key {0}", key));
        _keys.Add(key);
        _values.Add(value);
    }

    public SerializableDictionaryEnumerator<T1, T2> GetEnumerator() => new(_keys, _values);

    private int IndexOf(T1 key)
    {
        EqualityComparer<T1> comparer = EqualityComparer<T1>.Default;
        for (int i = 0; i < _keys.Count; i++)
            if (comparer.Equals(_keys[i], key)) return i;
        return -1;
    }
}
