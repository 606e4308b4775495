using Ragblade.Engine;

/// <summary>An editor-set int range; <see cref="Value"/> includes both ends.</summary>
[Serializable]
public class MinMaxValue
{
    public int Min;
    public int Max;

    public int Count => Max - Min;
    public int Value => Rng.Range(Min, Max + 1);
}
