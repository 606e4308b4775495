using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Where two meshes have faces in one plane (a wall reaching down into the ground, both as deep as the
/// level), the depth test would pick between them afresh at every pixel and frame: stripes that crawl as the
/// camera moves. Each mesh is drawn with a small depth bias that grows with its height, so the taller one
/// always sits a hair behind: the ground's face stays in front of the wall that goes into it. Drawing only;
/// the colliders keep their sizes.
/// </summary>
public static class DepthOrder
{
    /// <summary>Bias in normalized depth per doubling of height; a few millimetres at the camera's distance.</summary>
    public const float BiasPerDoubling = 1.5e-6f;

    public static float BiasForHeight(float height) =>
        float.IsFinite(height) && height > 0f ? BiasPerDoubling * MathF.Log2(1f + MathF.Min(height, 4096f)) : 0f;

    /// <summary>The bias for a renderer, from its mesh's height times its object's vertical scale.</summary>
    public static float BiasFor(MeshRenderer renderer)
    {
        Mesh? mesh = renderer.Mesh;
        if (mesh == null) return 0f;
        Vector3 scale = renderer.Transform.LossyScale * renderer.MeshScale;
        return BiasForHeight((mesh.BoundsMax.Y - mesh.BoundsMin.Y) * MathF.Abs(scale.Y));
    }
}
