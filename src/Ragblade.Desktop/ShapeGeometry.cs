using System.Numerics;
using Ragblade.Engine.Interface;

namespace Ragblade.Desktop;

/// <summary>
/// Turns a sprite's shape into triangles in the unit square (-1..1 on both axes, y up), cut to a fill when
/// asked, for the canvas and the world sprites alike, so both draw every shape the same way. The caller
/// scales the points by the half size and places them. The buffer is kept and reused: nothing allocates
/// once it has grown.
/// </summary>
internal sealed class ShapeGeometry
{
    private const int CircleSegments = 48;
    private const int CornerSegments = 8;
    private const int MaxPlanes = 4;

    private Vector2[] _points = new Vector2[1024];
    private readonly Vector3[] _planes = new Vector3[MaxPlanes];
    private int _planeCount;
    private Vector2[] _outline = new Vector2[4 * (CornerSegments + 1) + CircleSegments + 8];

    /// <summary>Triangle corners, three per triangle.</summary>
    public ReadOnlySpan<Vector2> Triangles => _points.AsSpan(0, Count);
    public int Count { get; private set; }

    /// <summary>
    /// Builds the triangles of <paramref name="sprite"/> (null or a picture: the whole rectangle) for a
    /// rectangle of <paramref name="size"/>, keeping only what lies between <paramref name="fillMin"/> and
    /// <paramref name="fillMax"/> (offsets from the centre, same units as the size).
    /// </summary>
    public void Build(Sprite? sprite, Vector2 size, Vector2 fillMin, Vector2 fillMax)
    {
        Begin();
        Vector2 half = size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return;
        if (fillMin.X > -half.X + 1e-4f) AddPlane(1f, 0f, -fillMin.X / half.X);
        if (fillMax.X < half.X - 1e-4f) AddPlane(-1f, 0f, fillMax.X / half.X);
        if (fillMin.Y > -half.Y + 1e-4f) AddPlane(0f, 1f, -fillMin.Y / half.Y);
        if (fillMax.Y < half.Y - 1e-4f) AddPlane(0f, -1f, fillMax.Y / half.Y);
        if (fillMax.X <= fillMin.X || fillMax.Y <= fillMin.Y) return;
        AddShape(sprite, half);
    }

    /// <summary>
    /// Builds a radially filled shape: <paramref name="amount"/> of a full turn from the origin side
    /// (0 bottom, 1 right, 2 top, 3 left), clockwise or not.
    /// </summary>
    public void BuildRadial(Sprite? sprite, Vector2 size, float amount, int origin, bool clockwise)
    {
        Begin();
        Vector2 half = size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f || !(amount > 0f)) return;
        if (amount >= 1f)
        {
            AddShape(sprite, half);
            return;
        }
        float start = (origin & 3) switch { 0 => -MathF.PI * 0.5f, 1 => 0f, 2 => MathF.PI * 0.5f, _ => MathF.PI };
        float sweep = amount * MathF.Tau;
        float from = clockwise ? start - sweep : start;
        // A wedge up to half a turn is the meeting of two half-planes; a larger one is two such wedges.
        float first = MathF.Min(sweep, MathF.PI);
        Wedge(sprite, half, from, from + first);
        if (sweep > MathF.PI) Wedge(sprite, half, from + first, from + sweep);
    }

    private void Wedge(Sprite? sprite, Vector2 half, float from, float to)
    {
        _planeCount = 0;
        Vector2 a = new(MathF.Cos(from), MathF.Sin(from)), b = new(MathF.Cos(to), MathF.Sin(to));
        AddPlane(-a.Y, a.X, 0f);
        AddPlane(b.Y, -b.X, 0f);
        AddShape(sprite, half);
    }

    private void Begin()
    {
        Count = 0;
        _planeCount = 0;
    }

    private void AddPlane(float nx, float ny, float d) => _planes[_planeCount++] = new Vector3(nx, ny, d);

    /// <summary>
    /// Builds one layer of a layered picture for a picture of <paramref name="size"/>: its triangles in the
    /// picture's unit square, like <see cref="Build"/> without a fill.
    /// </summary>
    public void BuildLayer(SpriteLayer layer, Vector2 size)
    {
        Begin();
        Vector2 half = size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return;
        if (layer.Shape == SpriteShape.Polygon)
        {
            Vector2[] p = layer.Points;
            int[] triangles = layer.PolygonTriangles;
            for (int i = 0; i + 2 < triangles.Length; i += 3) Emit(p[triangles[i]], p[triangles[i + 1]], p[triangles[i + 2]]);
            return;
        }
        // The shape is made in its own box (so corners keep their proportions), then placed in the picture.
        Vector2 boxHalf = new(MathF.Abs(layer.Size.X) * 0.5f * half.X, MathF.Abs(layer.Size.Y) * 0.5f * half.Y);
        if (boxHalf.X <= 0f || boxHalf.Y <= 0f) return;
        AddShape(layer.Shape, layer.CornerRadius, layer.Thickness, boxHalf);
        float angle = layer.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        for (int i = 0; i < Count; i++)
        {
            Vector2 q = _points[i] * boxHalf;
            var turned = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
            _points[i] = layer.Center + turned / half;
        }
    }

    private void AddShape(Sprite? sprite, Vector2 half) =>
        AddShape(sprite?.Shape ?? SpriteShape.Rectangle, sprite?.CornerRadius ?? 0f, sprite?.Thickness ?? 0f, half);

    private void AddShape(SpriteShape shape, float cornerRadius, float thickness, Vector2 half)
    {
        float shorter = MathF.Min(half.X, half.Y) * 2f;
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
            {
                float r = System.Math.Clamp(cornerRadius, 0f, 0.5f) * shorter;
                RoundedOutline(r / half.X, r / half.Y);
                break;
            }
            case SpriteShape.Circle:
                Ellipse(1f, 1f);
                Fan(CircleSegments);
                break;
            case SpriteShape.Ring:
            {
                float t = System.Math.Clamp(thickness, 0f, 0.5f) * shorter;
                Ring(t / half.X, t / half.Y);
                break;
            }
            case SpriteShape.Arrow:
                // A head over the upper part and a shaft below it, both convex.
                Quad(new Vector2(-0.4f, -1f), new Vector2(0.4f, -1f), new Vector2(0.4f, 0.1f), new Vector2(-0.4f, 0.1f));
                Triangle(new Vector2(-1f, 0.1f), new Vector2(1f, 0.1f), new Vector2(0f, 1f));
                break;
            case SpriteShape.Triangle:
                Triangle(new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(0f, 1f));
                break;
            default:
                Quad(new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f));
                break;
        }
    }

    private void RoundedOutline(float rx, float ry)
    {
        if (rx <= 1e-4f || ry <= 1e-4f)
        {
            Quad(new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f));
            return;
        }
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the bottom-right one.
            float cx = corner is 0 or 1 ? 1f - rx : -1f + rx;
            float cy = corner is 1 or 2 ? 1f - ry : -1f + ry;
            float startAngle = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            for (int s = 0; s <= CornerSegments; s++)
            {
                float angle = startAngle + MathF.PI * 0.5f * s / CornerSegments;
                _outline[n++] = new Vector2(cx + MathF.Cos(angle) * rx, cy + MathF.Sin(angle) * ry);
            }
        }
        Fan(n);
    }

    private void Ellipse(float rx, float ry)
    {
        for (int s = 0; s < CircleSegments; s++)
        {
            float angle = MathF.Tau * s / CircleSegments;
            _outline[s] = new Vector2(MathF.Cos(angle) * rx, MathF.Sin(angle) * ry);
        }
    }

    private void Ring(float tx, float ty)
    {
        float ix = MathF.Max(0f, 1f - tx), iy = MathF.Max(0f, 1f - ty);
        for (int s = 0; s < CircleSegments; s++)
        {
            float a0 = MathF.Tau * s / CircleSegments, a1 = MathF.Tau * (s + 1) / CircleSegments;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0)), d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            Quad(d0 * new Vector2(ix, iy), d0, d1, d1 * new Vector2(ix, iy));
        }
    }

    // A convex outline in _outline, as a fan from its centre.
    private void Fan(int n)
    {
        for (int i = 0; i < n; i++) Triangle(Vector2.Zero, _outline[i], _outline[(i + 1) % n]);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        if (_planeCount == 0)
        {
            Emit(a, b, c);
            return;
        }
        // Cut the triangle by each plane in turn; a triangle cut by four planes has at most seven corners.
        Span<Vector2> polygon = stackalloc Vector2[12];
        Span<Vector2> next = stackalloc Vector2[12];
        polygon[0] = a; polygon[1] = b; polygon[2] = c;
        int count = 3;
        for (int p = 0; p < _planeCount && count > 0; p++)
        {
            Vector3 plane = _planes[p];
            int written = 0;
            for (int i = 0; i < count; i++)
            {
                Vector2 u = polygon[i], v = polygon[(i + 1) % count];
                float du = plane.X * u.X + plane.Y * u.Y + plane.Z, dv = plane.X * v.X + plane.Y * v.Y + plane.Z;
                if (du >= 0f) next[written++] = u;
                if (du >= 0f != dv >= 0f) next[written++] = u + (v - u) * (du / (du - dv));
            }
            next[..written].CopyTo(polygon);
            count = written;
        }
        for (int i = 1; i + 1 < count; i++) Emit(polygon[0], polygon[i], polygon[i + 1]);
    }

    private void Emit(Vector2 a, Vector2 b, Vector2 c)
    {
        if (Count + 3 > _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[Count++] = a;
        _points[Count++] = b;
        _points[Count++] = c;
    }
}
