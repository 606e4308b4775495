/// <summary>One way of cutting a body: the pieces templates to clone, chosen by blow angle in degrees (both ends included).</summary>
[Serializable]
public class CutVariant
{
    public CutBodies CutBodies = new();
    public MinMaxFloatValue Bounds = new();
}
