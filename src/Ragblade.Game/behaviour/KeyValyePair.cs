namespace BController.BaseBehaviours;

/// <summary>One entry of a parameter map, fixed when made.</summary>
public class KeyValyePair<TKey, TValue>
{
    public KeyValyePair(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public TKey Key { get; }
    public TValue Value { get; }
}
