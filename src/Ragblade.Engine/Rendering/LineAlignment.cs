namespace Ragblade.Engine.Rendering;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Turned about each segment towards the camera, so it always shows its full width.</summary>
    View = 0,
    /// <summary>Flat in the plane of its transform's X and Y axes (facing along its Z).</summary>
    TransformZ = 1,
}
