/*
 * Builds vertex, normal and index arrays for the primitives and hands them to the Mesh
 * constructor, which checks them and gives the mesh its id. Nothing is kept between calls: Mesh's
 * own factory methods call in here and cache what comes back. Spheres are capsules without a
 * straight part, so both share one ring-and-column grid, while boxes and cylinders lay out their
 * own. Triangles wind counter-clockwise seen from outside, and vertices are duplicated wherever
 * two surfaces need different normals at one position.
 */
using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>Generates the primitive meshes (box, sphere, capsule, cylinder) with smooth normals.</summary>
internal static class MeshBuilder
{
    /// <summary>
    /// Each face has four vertices of its own, 24 in all, so normals stay flat and edges sharp.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // The cross product of u and w must equal the normal, or the face winds inward; that is
        // why opposite faces swap the two axes.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int start = v.Count;
            Vector3 c = normal * h;
            Vector3 uu = u * h, ww = w * h;
            v.Add(c - uu - ww); v.Add(c + uu - ww); v.Add(c + uu + ww); v.Add(c - uu + ww);
            for (int i = 0; i < 4; i++) n.Add(normal);
            // Counter-clockwise seen from outside.
            idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray());
    }

    public static Mesh Sphere(float radius, int segments, int rings = 0) => Capsule(radius, radius * 2f, segments, rings);

    /// <summary>
    /// A capsule: two hemispheres joined by a cylinder (a sphere when the height is the diameter), with
    /// <paramref name="segments"/> around and <paramref name="rings"/> latitude steps on each hemisphere
    /// (0: half the segments).
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments, int rings = 0)
    {
        // Raised before the ring count is taken from it: at least 4 segments give at least 2
        // rings, so the divisions by rings never meet zero.
        segments = System.Math.Max(Mesh.FewestSegments, segments);
        // Half the straight part: radius 0.5 and height 2 give 0.5. A height below the diameter
        // gives 0, hence a full sphere taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        rings = rings > 0 ? rings : segments / 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        // Latitude rings from the top pole to the bottom pole; the equator ring is doubled to make the cylinder.
        var ringCentres = new List<(float Y, float Phi)>();
        for (int r = 0; r <= rings; r++) ringCentres.Add((half, MathF.PI * 0.5f * r / rings));
        for (int r = 0; r <= rings; r++) ringCentres.Add((-half, MathF.PI * 0.5f + MathF.PI * 0.5f * r / rings));
        foreach ((float y, float phi) in ringCentres)
        {
            // The last column repeats the first at a full turn, so the index loop needs no
            // wrap-around; 16 segments make a stride of 17.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                n.Add(normal);
                v.Add(normal * radius + new Vector3(0, y, 0));
            }
        }
        var idx = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r < ringCentres.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // Triangles that fold to nothing (at the poles, and a sphere's doubled equator) are left out.
                AddUnlessFlat(idx, v, a, b, c, radius);
                AddUnlessFlat(idx, v, b, d, c, radius);
            }
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The cross product's length is twice the triangle's area, so its square grows with the fourth
    /// power of size; scaling the limit likewise drops the same triangles at any radius. The
    /// tolerance also catches the bottom pole, where the sine of pi is not exactly zero in floats.
    /// </summary>
    private static void AddUnlessFlat(List<int> idx, List<Vector3> v, int a, int b, int c, float size)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() <= 1e-10f * size * size * size * size) return;
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float h = height * 0.5f;
        // Side vertices go in pairs, top at even indices and bottom at odd, with purely horizontal
        // normals.
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            v.Add(dir * radius + new Vector3(0, h, 0)); n.Add(dir);
            v.Add(dir * radius - new Vector3(0, h, 0)); n.Add(dir);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, c, b, b, c, d });
        }
        // The caps repeat the rim positions because their normals point along y, which keeps the
        // rim a hard edge.
        foreach (float y in new[] { h, -h })
        {
            int centre = v.Count;
            var normal = new Vector3(0, MathF.Sign(y), 0);
            v.Add(new Vector3(0, y, 0)); n.Add(normal);
            for (int s = 0; s <= segments; s++)
            {
                float t = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); n.Add(normal);
            }
            for (int s = 0; s < segments; s++)
            {
                // Rim vertex s sits at centre + 1 + s. Growing angles run clockwise seen from
                // above, so the top cap takes them in reverse.
                if (y > 0) idx.AddRange(new[] { centre, centre + s + 2, centre + s + 1 });
                else idx.AddRange(new[] { centre, centre + s + 1, centre + s + 2 });
            }
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray());
    }
}
