using Ragblade.Engine;

/// <summary>An editor-set float range; <see cref="Value"/> includes both ends.</summary>
[Serializable]
public class MinMaxFloatValue
{
    public float Min;
    public float Max;

    public float Count => Max - Min;
    public float Value => Rng.Range(Min, Max);
}
