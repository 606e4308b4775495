/// <summary>Which collectable objects of one level number have been taken, by their instance identifier.</summary>
[Serializable]
public class LevelData
{
    public SerializableDictionary<string, bool> Collected = new();
}
