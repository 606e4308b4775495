/// <summary>Which collectable objects of one level number have been taken, by their instance identifier.</summary>
[Serializable]
public class LevelData : ICheckedRecord
{
    public SerializableDictionary<string, bool> Collected = new();

    public void Check()
    {
        if (Collected != null && (Collected.Keys == null || Collected.Values == null))
            throw new FormatException("Collected has a list missing");
        if (Collected != null && Collected.Keys.Count != Collected.Values.Count)
            throw new FormatException($"Collected has {Collected.Keys.Count} keys but {Collected.Values.Count} values");
    }
}
