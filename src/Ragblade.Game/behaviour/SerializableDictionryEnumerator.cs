/*
 * Steps one index over two parallel lists and pairs the key and value found there. It keeps
 * references to the lists it is given, so edits made during a walk show up in it. MoveNext must be
 * called before Current, because the position starts before the first entry.
 */
using System.Collections;

namespace BController.BaseBehaviours;

/// <summary>Walks a parameter map's two lists in order, giving a fresh pair for each entry.</summary>
public class SerializableDictionryEnumerator : IEnumerator
{
    private readonly List<string> _keys;
    private readonly List<BehaviourControllerParameter> _values;
    private int _position = -1;

    public SerializableDictionryEnumerator(List<string> keys, List<BehaviourControllerParameter> values)
    {
        _keys = keys;
        _values = values;
    }

    public bool MoveNext()
    {
        // With two keys the position runs -1, 0, 1 and then stays at 1, so Current still gives the
        // last entry after the end.
        if (_position >= _keys.Count - 1) return false;
        _position++;
        return true;
    }

    public KeyValyePair<string, BehaviourControllerParameter> Current
    {
        get
        {
            if (_position < 0 || _position >= _keys.Count)
                throw new ArgumentOutOfRangeException(nameof(Current), _position, "The enumerator is not on an entry.");
            return new KeyValyePair<string, BehaviourControllerParameter>(_keys[_position], _values[_position]);
        }
    }

    object IEnumerator.Current => Current;

    public void Reset() => _position = -1;
}
