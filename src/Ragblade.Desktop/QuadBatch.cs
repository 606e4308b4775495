/*
 * Gathers a frame's quads in two lists and sends them through Rlgl's immediate drawing. A frame
 * calls Clear, then Add, then Draw inside the 3D pass once the camera matrices are set. Draw
 * leaves the lists filled, so CopyTo can still record them afterwards.
 */
using System.Numerics;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// Textured quads of one frame (shadows, particles), drawn from the <see cref="ParticleAtlas"/> in two
/// batches, blended then glowing: depth-tested, writing no depth, not culled. The lists are kept and
/// cleared, so a frame allocates nothing once they have grown.
/// </summary>
internal sealed class QuadBatch
{
    internal struct Quad
    {
        /// <summary>
        /// Corners run around the quad, not across it: A takes the minimum texture corner, C the
        /// maximum, B and D the mixed ones.
        /// </summary>
        public Vector3 A, B, C, D;
        public Vector2 UvMin, UvMax;
        public Color Color;
    }

    private readonly List<Quad> _blended = new();
    private readonly List<Quad> _glowing = new();

    public int Count => _blended.Count + _glowing.Count;
    public int TriangleCount => Count * 2;

    public void Clear()
    {
        _blended.Clear();
        _glowing.Clear();
    }

    public void Add(in Quad quad, bool glow)
    {
        if (glow) _glowing.Add(quad);
        else _blended.Add(quad);
    }

    public void CopyTo(QuadBatch other)
    {
        other.Clear();
        other._blended.AddRange(_blended);
        other._glowing.AddRange(_glowing);
    }

    public void Draw(Texture2D atlas)
    {
        if (Count == 0) return;
        // Flushes what was queued earlier, which would otherwise be drawn with the culling and
        // depth settings changed below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Emit(_blended, atlas);
        // Glowing quads come second, so their light adds to the blended ones instead of being
        // covered by them.
        if (_glowing.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            Emit(_glowing, atlas);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Emit(List<Quad> quads, Texture2D atlas)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(atlas.Id);
        for (int i = 0; i < quads.Count; i++)
        {
            Quad q = quads[i];
            // Makes room for all four vertices beforehand, so a full batch is flushed between
            // quads and not within one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMin.Y); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMin.Y); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMax.Y); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.End();
        }
        // Draws the queue now, while the caller's blend, depth and culling settings still hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
