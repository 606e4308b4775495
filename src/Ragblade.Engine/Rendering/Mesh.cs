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

    /// <summary>The fewest segments around a round primitive drawn at any size.</summary>
    public const int FewestSegments = 4;

    /// <summary>For the round primitives (sphere, capsule, cylinder): the segments around their round section; 0 for other meshes.</summary>
    public int Segments { get; private set; }

    /// <summary>For the round primitives: the radius of their round section, in the mesh's units.</summary>
    public float RoundRadius { get; private set; }

    private Func<int, Mesh>? _withSegments;
    private Mesh?[]? _coarser;

    /// <summary>
    /// This mesh, or a coarser build of the same round primitive with enough segments that a round section
    /// <paramref name="radiusPixels"/> across on screen strays less than half a pixel from a true circle: a
    /// few pixels wide eye needs a handful of segments, not twenty. Never finer than this mesh; coarser builds
    /// are made once and kept.
    /// </summary>
    public Mesh ForScreenRadius(float radiusPixels)
    {
        if (_withSegments == null) return this;
        int needed = SegmentsFor(radiusPixels);
        if (needed >= Segments) return this;
        _coarser ??= new Mesh?[Segments];
        return _coarser[needed] ??= _withSegments(needed);
    }

    /// <summary>Segments around a circle of <paramref name="radiusPixels"/> whose chords stay within half a pixel of it.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (!(radiusPixels > 1f)) return FewestSegments;
        // A chord of one of n segments strays r (1 - cos(pi / n)) from the circle.
        float n = MathF.PI / MathF.Acos(1f - 0.5f / MathF.Min(radiusPixels, 1e6f));
        int segments = (int)MathF.Ceiling(n - 1e-3f);
        segments += segments & 1; // even, so that a sphere's rings split at the equator
        return System.Math.Clamp(segments, FewestSegments, 256);
    }

    /// <summary>
    /// A coarser build of a sphere or capsule for drawing small: a quarter as many latitude steps on each cap as
    /// segments around, which strays from the true shape along a meridian as much as around the equator.
    /// </summary>
    private static Mesh Coarse(string kind, float radius, float height, int segments) =>
        Cached(FormattableString.Invariant($"{kind} {radius} {height} {segments} coarse"),
            () => MeshBuilder.Capsule(radius, height, segments, (segments + 3) / 4).Round(radius, segments, null));

    private Mesh Round(float radius, int segments, Func<int, Mesh>? withSegments)
    {
        RoundRadius = radius;
        Segments = segments;
        _withSegments = withSegments;
        return this;
    }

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
    public static Mesh Box(Vector3 size) => Cached(FormattableString.Invariant($"box {size.X} {size.Y} {size.Z}"), () =>
    {
        Mesh box = MeshBuilder.Box(size);
        box.IsBox = true;
        return box;
    });

    /// <summary>Whether the mesh is a box filling its bounds (its faces can take shadows as flat rectangles).</summary>
    public bool IsBox { get; private set; }

    public static Mesh Sphere(float radius, int segments = 16) =>
        Cached(FormattableString.Invariant($"sphere {radius} {segments}"),
            () => MeshBuilder.Sphere(radius, segments).Round(radius, segments, s => Coarse("sphere", radius, radius * 2f, s)));

    /// <summary>A capsule along y, centred on the origin; <paramref name="height"/> includes the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16) =>
        Cached(FormattableString.Invariant($"capsule {radius} {height} {segments}"),
            () => MeshBuilder.Capsule(radius, height, segments).Round(radius, segments, s => Coarse("capsule", radius, height, s)));

    /// <summary>A cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20) =>
        Cached(FormattableString.Invariant($"cylinder {radius} {height} {segments}"),
            () => MeshBuilder.Cylinder(radius, height, segments).Round(radius, segments, s => Cylinder(radius, height, s)));
}
