/// <summary>The pieces templates of one cut variant, cloned in order.</summary>
[Serializable]
public class CutBodies
{
    public CutBody[] Bodies = Array.Empty<CutBody>();
}
