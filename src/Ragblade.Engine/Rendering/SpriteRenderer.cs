using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// A sprite in the world: an unlit quad of <see cref="Size"/> world units (times the object's scale) centred
/// on the object, in <see cref="Color"/>. It turns to face the camera, or lies flat in its transform's X/Y
/// plane. No sprite draws a plain rectangle.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Vector4 Color = Vector4.One;
    public Vector2 Size = Vector2.One;
    public bool FaceCamera = true;

    /// <summary>How much of the quad is drawn, 0 to 1, from its left edge (a bar's fill); 1 draws it whole.</summary>
    public float FillAmount = 1f;

    /// <summary>Sprites draw by ascending order after the meshes; equal orders farthest first.</summary>
    public int SortingOrder;

    /// <summary>The quad's half extents in world space: its right and up edges from the centre.</summary>
    public (Vector3 Right, Vector3 Up) WorldAxes(Camera? camera)
    {
        Vector3 scale = Transform.LossyScale;
        float w = Size.X * MathF.Abs(scale.X) * 0.5f, h = Size.Y * MathF.Abs(scale.Y) * 0.5f;
        if (FaceCamera && camera != null)
        {
            // Keep the sprite's own turn about the view axis, as a billboard in a side view would.
            float angle = Transform.EulerAngles.Z * Math.Mathx.Deg2Rad;
            Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            return ((right * cos + up * sin) * w, (up * cos - right * sin) * h);
        }
        return (Transform.Right * w, Transform.Up * h);
    }
}
