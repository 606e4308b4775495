/*
 * Each frame, Draw flushes what is already batched, turns off backface culling and depth writes,
 * submits lines and then sprites, and flushes again before turning both back on. DrawLine makes a
 * ribbon from parallel arrays of points, fractions and side offsets, while DrawSprites culls and
 * sorts the sprites and hands them one by one to DrawSprite. Both paths end in Vertex. The buffers
 * are shared between calls and only grow, and the two counts describe the latest Draw.
 */
using System.Numerics;
using Raylib_cs;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Camera = Ragblade.Engine.Rendering.Camera;

namespace Ragblade.Desktop;

/// <summary>
/// Draws the unlit see-through things of the 3D pass: lines as ribbons of quads (turned to the camera or
/// flat in their plane) with colours and widths along their length, and world sprites as shaped quads.
/// They are depth-tested against the meshes but write no depth, so they blend over each other. Points,
/// shapes and the sprite order are kept in buffers, so a frame allocates nothing once they have grown.
/// </summary>
internal sealed class WorldShapeDrawer
{
    private readonly ShapeGeometry _shape = new();
    /// <summary>
    /// Entry i of _points, _fractions and _sides describes the same line point, so the three must
    /// grow together; entries past the current line's count are leftovers.
    /// </summary>
    private Vector3[] _points = new Vector3[64];
    private float[] _fractions = new float[64];
    private Vector3[] _sides = new Vector3[64];
    private (int Order, float Depth, int Index)[] _spriteOrder = new (int, float, int)[64];

    public int DrawnLineCount { get; private set; }
    public int DrawnSpriteCount { get; private set; }

    public void Draw(Camera camera, RenderRegistry registry)
    {
        DrawnLineCount = DrawnSpriteCount = 0;
        if (registry.Lines.Count == 0 && registry.Sprites.Count == 0) return;
        // rlgl draws queued vertices with the state in force at the flush, so geometry queued
        // earlier has to go out before culling and depth writes change. The flush at the end of
        // Draw does the same for the ribbons and sprites.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        IReadOnlyList<LineRenderer> lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            if (line.IsDestroyed || !line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            DrawLine(camera, line);
        }
        DrawSprites(camera, registry.Sprites);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(Camera camera, LineRenderer line)
    {
        int n = line.PositionCount;
        if (_points.Length < n)
        {
            int size = System.Math.Max(n, _points.Length * 2);
            Array.Resize(ref _points, size);
            Array.Resize(ref _fractions, size);
            Array.Resize(ref _sides, size);
        }
        n = line.GetWorldPoints(_points, _fractions);
        Vector3 eye = camera.Transform.Position;
        Vector3 planeNormal = line.Transform.Forward;
        for (int i = 0; i < n; i++)
        {
            // The direction runs from the previous to the next point, clamped at the ends, so the
            // two quads meeting at a point share one side vector and leave no gap.
            Vector3 tangent = Vec.Normalized(_points[System.Math.Min(i + 1, n - 1)] - _points[System.Math.Max(i - 1, 0)]);
            Vector3 facing = line.Alignment == LineAlignment.View ? eye - _points[i] : planeNormal;
            Vector3 side = Vec.Normalized(Vector3.Cross(tangent, facing));
            // A segment seen end-on has no side; the camera's up stands in.
            if (side == Vector3.Zero) side = camera.Transform.Up;
            _sides[i] = side * (line.WidthAt(_fractions[i]) * 0.5f);
        }
        // Room for the whole ribbon is checked before Begin, at six vertices per segment: 5 points
        // make 4 segments and 24 vertices.
        Rlgl.CheckRenderBatchLimit((n - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 1 < n; i++)
        {
            Color a = Colors.From(line.ColorAt(_fractions[i])), b = Colors.From(line.ColorAt(_fractions[i + 1]));
            Vector3 a0 = _points[i] - _sides[i], a1 = _points[i] + _sides[i];
            Vector3 b0 = _points[i + 1] - _sides[i + 1], b1 = _points[i + 1] + _sides[i + 1];
            Vertex(a0, a); Vertex(b0, b); Vertex(b1, b);
            Vertex(a0, a); Vertex(b1, b); Vertex(a1, a);
        }
        Rlgl.End();
        DrawnLineCount++;
    }

    private void DrawSprites(Camera camera, IReadOnlyList<SpriteRenderer> sprites)
    {
        if (_spriteOrder.Length < sprites.Count) Array.Resize(ref _spriteOrder, System.Math.Max(sprites.Count, _spriteOrder.Length * 2));
        Vector3 eye = camera.Transform.Position, forward = camera.Transform.Forward;
        int count = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer s = sprites[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled || s.Color.W <= 0f) continue;
            Vector3 position = s.Transform.Position;
            // The largest absolute scale counts, so a mirrored axis of -3 works as 3: size 2 by 1
            // then gives a reach of 6.
            float reach = MathF.Max(s.Size.X, s.Size.Y) * MaxAbs(s.Transform.LossyScale);
            if (!camera.SeesSphere(position, reach)) continue;
            // Depth is measured along the camera's forward direction, not as straight distance;
            // Index leads back to the sprite in the registry's list.
            _spriteOrder[count++] = (s.SortingOrder, Vector3.Dot(position - eye, forward), i);
        }
        // By order, then farthest first, so nearer see-through sprites blend over farther ones.
        for (int i = 1; i < count; i++)
        {
            // This insertion sort works inside the buffer without allocating. Before is false for
            // equal entries, so ties keep their registry order.
            var item = _spriteOrder[i];
            int j = i;
            while (j > 0 && Before(item, _spriteOrder[j - 1]))
            {
                _spriteOrder[j] = _spriteOrder[j - 1];
                j--;
            }
            _spriteOrder[j] = item;
        }
        for (int i = 0; i < count; i++) DrawSprite(camera, sprites[_spriteOrder[i].Index]);
    }

    /// <summary>
    /// As order and depth, (0, 5), (1, 20) and (0, 9) are drawn as (0, 9), (0, 5), (1, 20).
    /// </summary>
    private static bool Before((int Order, float Depth, int Index) a, (int Order, float Depth, int Index) b) =>
        a.Order != b.Order ? a.Order < b.Order : a.Depth > b.Depth;

    private void DrawSprite(Camera camera, SpriteRenderer sprite)
    {
        (Vector3 right, Vector3 up) = sprite.WorldAxes(camera);
        float fill = System.Math.Clamp(sprite.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        // The shape spans -1 to 1 on both axes and the fill moves its upper X: 0.25 gives -0.5, a
        // quarter of the way across.
        _shape.Build(sprite.Sprite, new Vector2(2f, 2f), new Vector2(-1f, -1f), new Vector2(-1f + 2f * fill, 1f));
        ReadOnlySpan<Vector2> points = _shape.Triangles;
        if (points.IsEmpty) return;
        Vector3 centre = sprite.Transform.Position;
        Color color = Colors.From(sprite.Color);
        Rlgl.CheckRenderBatchLimit(points.Length);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < points.Length; i++) Vertex(centre + right * points[i].X + up * points[i].Y, color);
        Rlgl.End();
        DrawnSpriteCount++;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
