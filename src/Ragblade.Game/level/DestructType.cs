/// <summary>Where the pieces of a broken object fly away from.</summary>
public enum DestructType
{
    /// <summary>Away from what hit the object.</summary>
    FromOrigin = 0,
    /// <summary>Away from the object's own position.</summary>
    FromCenter = 1,
}
