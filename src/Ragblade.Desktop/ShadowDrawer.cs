using System.Numerics;
using Raylib_cs;
using Ragblade.Engine.Rendering;
using Camera = Ragblade.Engine.Rendering.Camera;

namespace Ragblade.Desktop;

/// <summary>Turns the frame's <see cref="BlobShadows"/> into quads of the atlas's shadow picture.</summary>
internal sealed class ShadowDrawer
{
    // A cool dark, so shadows read as shade under the sun rather than as black paint.
    private static readonly Vector3 s_shade = new(0.04f, 0.05f, 0.12f);

    private readonly BlobShadows _shadows = new();

    public int PlannedCount => _shadows.Count;

    public void Fill(Camera camera, RenderRegistry registry, QuadBatch quads)
    {
        _shadows.Plan(registry.Renderers);
        ReadOnlySpan<BlobShadow> shadows = _shadows.Shadows;
        for (int i = 0; i < shadows.Length; i++)
        {
            ref readonly BlobShadow s = ref shadows[i];
            Vector3 centre = (s.Corner00 + s.Corner11) * 0.5f;
            if (!camera.SeesSphere(centre, Vector3.Distance(s.Corner00, s.Corner11) * 0.5f)) continue;
            (Vector2 uvMin, Vector2 uvMax) = ParticleAtlas.Uv(ParticleAtlas.Cell.Shadow, s.UvMin, s.UvMax);
            quads.Add(new QuadBatch.Quad
            {
                A = s.Corner00, B = s.Corner10, C = s.Corner11, D = s.Corner01,
                UvMin = uvMin, UvMax = uvMax,
                Color = Colors.From(new Vector4(s_shade, s.Alpha)),
            }, glow: false);
        }
    }
}
