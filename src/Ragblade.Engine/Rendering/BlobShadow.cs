using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// One soft shadow lying on a surface: a rectangle (corners in order round it) showing part of a round
/// shadow picture, <see cref="UvMin"/> to <see cref="UvMax"/> of it (less than all where the surface ends).
/// </summary>
public struct BlobShadow
{
    public Vector3 Corner00, Corner10, Corner11, Corner01;
    public Vector2 UvMin, UvMax;
    /// <summary>Darkness at the picture's middle, 0 to 1.</summary>
    public float Alpha;
    /// <summary>The surface point under the caster's middle and the surface's normal there.</summary>
    public Vector3 Point, Normal;
    /// <summary>How far the caster's lowest part is above the surface.</summary>
    public float Height;
}
