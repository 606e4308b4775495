/*
 * Reads two parallel lists through one shared index that starts before the first entry, so
 * MoveNext must return true before Current is read.
 */
using System.Collections;

/// <summary>Walks a <see cref="SerializableDictionary{T1, T2}"/>'s own lists in insertion order.</summary>
public class SerializableDictionaryEnumerator<T1, T2> : IEnumerator
{
    private readonly List<T1> _keys;
    private readonly List<T2> _values;
    private int _position = -1;

    public SerializableDictionaryEnumerator(List<T1> keys, List<T2> values)
    {
        _keys = keys;
        _values = values;
    }

    public bool MoveNext()
    {
        // Stays on the last entry at the end: three keys give positions 0, 1, 2, then false; an
        // empty list gives false at once.
        if (_position >= _keys.Count - 1) return false;
        _position++;
        return true;
    }

    public KeyValuePair<T1, T2> Current
    {
        get
        {
            if (_position == -1 || _position >= _keys.Count)
                throw new ArgumentOutOfRangeException(nameof(Current), _position, "The enumerator is not on an entry.");
            return new KeyValuePair<T1, T2>(_keys[_position], _values[_position]);
        }
    }

    object IEnumerator.Current => Current;

    public void Reset() => _position = -1;
}
