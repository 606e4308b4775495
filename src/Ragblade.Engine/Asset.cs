namespace Ragblade.Engine;

/// <summary>
/// Shared data loaded from content (settings, meshes, materials): referenced, never copied by clones.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name in content; set by the loader.</summary>
    public string AssetName { get; set; } = "";
}
