/// <summary>The cut variants of one bone, tried in order.</summary>
[Serializable]
public class CutData
{
    public CutVariant[] CutVariants = Array.Empty<CutVariant>();
}
