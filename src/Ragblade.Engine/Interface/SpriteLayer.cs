using System.Numerics;
using Ragblade.Engine.Math;

namespace Ragblade.Engine.Interface;

/// <summary>
/// One shape of a layered picture, in the picture's unit square (-1..1 on both axes, y up): a shape filling
/// the box of <see cref="Size"/> (full edges) centred on <see cref="Center"/>, turned by <see cref="Rotation"/>
/// degrees, in <see cref="Color"/> (multiplied by the image's colour). A polygon's corners are in the picture's
/// square directly. Vector layers are drawn at the picture's size on the screen, so they stay sharp at any scale.
/// </summary>
[Serializable]
public sealed class SpriteLayer
{
    public SpriteShape Shape = SpriteShape.Rectangle;
    public Vector2 Center;
    public Vector2 Size = new(2f, 2f);
    public float Rotation;
    public Vector4 Color = new(1f, 1f, 1f, 1f);
    public float CornerRadius = 0.2f;
    public float Thickness = 0.15f;
    public Vector2[] Points = Array.Empty<Vector2>();

    private int[]? _triangles;
    private Vector2[]? _triangulatedFrom;

    /// <summary>A polygon's triangles as corner indices (made once).</summary>
    public int[] PolygonTriangles
    {
        get
        {
            if (_triangles == null || !ReferenceEquals(_triangulatedFrom, Points))
            {
                _triangles = Polygon.Triangulate(Points);
                _triangulatedFrom = Points;
            }
            return _triangles;
        }
    }
}
