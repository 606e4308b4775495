using System.Numerics;

namespace Ragblade.Engine.Math;

/// <summary>Simple polygons (outlines that do not cross themselves) in the plane.</summary>
public static class Polygon
{
    /// <summary>Twice the signed area: positive for a counter-clockwise outline.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>
    /// Cuts a simple polygon (either winding) into triangles by clipping ears; returns corner indices, three
    /// per triangle, each triangle counter-clockwise. Fewer than three corners give none.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        var remaining = new List<int>(n);
        if (SignedArea2(points) >= 0f) for (int i = 0; i < n; i++) remaining.Add(i);
        else for (int i = n - 1; i >= 0; i--) remaining.Add(i);

        var triangles = new List<int>((n - 2) * 3);
        int guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                if (Cross(a, b, c) <= 1e-9f) continue;
                bool empty = true;
                for (int j = 0; j < remaining.Count && empty; j++)
                {
                    int k = remaining[j];
                    if (k == ia || k == ib || k == ic) continue;
                    if (Inside(points[k], a, b, c)) empty = false;
                }
                if (!empty) continue;
                triangles.Add(ia);
                triangles.Add(ib);
                triangles.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // Left with only straight or folded corners: drop one and go on rather than loop.
            if (!clipped) remaining.RemoveAt(0);
        }
        if (remaining.Count == 3 && Cross(points[remaining[0]], points[remaining[1]], points[remaining[2]]) > 1e-9f)
        {
            triangles.Add(remaining[0]);
            triangles.Add(remaining[1]);
            triangles.Add(remaining[2]);
        }
        return triangles.ToArray();
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;
}
