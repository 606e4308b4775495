using Ragblade.Engine;

/// <summary>List helpers.</summary>
public static class ListSupport<T>
{
    /// <summary>
    /// Shuffles in place: each round the head element is reinserted below the current last index, so an
    /// element never lands at the very end in its own round and a list of one stays as it is. Draws from the
    /// shared generator, so a replay shuffles the same way.
    /// </summary>
    public static List<T> RandomizeList(List<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            T item = list[0];
            list.RemoveAt(0);
            list.Insert(Rng.Range(0, list.Count), item);
        }
        return list;
    }
}
