using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local space: positions, normals and indices. Built once and shared;
/// the drawing backend uploads each mesh once and keeps it by <see cref="Id"/>.
/// </summary>
public sealed class Mesh : Asset
{
    private static int s_nextId = 1;
    private static readonly Dictionary<string, Mesh> s_primitives = new();

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("Every vertex needs a normal.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        foreach (int i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Id = s_nextId++;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public int Id { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (s_primitives)
        {
            if (!s_primitives.TryGetValue(key, out Mesh? mesh))
            {
                mesh = build();
                mesh.AssetName = key;
                s_primitives[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached(FormattableString.Invariant($"box {size.X} {size.Y} {size.Z}"), () => MeshBuilder.Box(size));

    public static Mesh Sphere(float radius, int segments = 16) => Cached(FormattableString.Invariant($"sphere {radius} {segments}"), () => MeshBuilder.Sphere(radius, segments));

    /// <summary>A capsule along y, centred on the origin; <paramref name="height"/> includes the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16) =>
        Cached(FormattableString.Invariant($"capsule {radius} {height} {segments}"), () => MeshBuilder.Capsule(radius, height, segments));

    /// <summary>A cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20) =>
        Cached(FormattableString.Invariant($"cylinder {radius} {height} {segments}"), () => MeshBuilder.Cylinder(radius, height, segments));
}
