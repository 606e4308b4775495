/// <summary>How a follow strength approaches its target.</summary>
public enum UpFunction
{
    /// <summary>At a constant rate.</summary>
    MoveTowards = 0,
    /// <summary>By a growing fraction of the remaining gap.</summary>
    Lerp = 1,
}
