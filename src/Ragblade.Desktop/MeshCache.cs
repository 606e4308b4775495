using System.Numerics;
using Raylib_cs;
using EngineMesh = Ragblade.Engine.Rendering.Mesh;

namespace Ragblade.Desktop;

/// <summary>GPU copies of engine meshes, uploaded on first draw and kept by mesh id.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, Mesh> _uploaded = new();

    public int Count => _uploaded.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh.Id, out Mesh gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded.Add(mesh.Id, gpu);
        return gpu;
    }

    private static Mesh Upload(EngineMesh source)
    {
        Vector3[] v = source.Vertices, n = source.Normals;
        int[] idx = source.Indices;
        int triangles = idx.Length / 3;
        // Raylib's indices are 16-bit: larger meshes are uploaded as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue + 1;
        int vertexCount = indexed ? v.Length : idx.Length;
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        if (indexed)
        {
            for (int i = 0; i < v.Length; i++) Put(mesh, i, v[i], n[i]);
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, idx.Length) * sizeof(ushort)));
        }
        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if (!Clockwise(v[a], v[b], v[c], n[a] + n[b] + n[c])) (b, c) = (c, b);
            if (indexed)
            {
                mesh.Indices[t * 3] = (ushort)a;
                mesh.Indices[t * 3 + 1] = (ushort)b;
                mesh.Indices[t * 3 + 2] = (ushort)c;
            }
            else
            {
                Put(mesh, t * 3, v[a], n[a]);
                Put(mesh, t * 3 + 1, v[b], n[b]);
                Put(mesh, t * 3 + 2, v[c], n[c]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Whether a triangle turns clockwise seen from the side its normals point to. Every triangle is stored
    /// that way whatever order its source gave, so that the camera's mirror shows it counter-clockwise,
    /// as OpenGL's front faces are.
    /// </summary>
    private static bool Clockwise(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), normal) <= 0f;

    private static void Put(Mesh mesh, int i, Vector3 position, Vector3 normal)
    {
        mesh.Vertices[i * 3] = position.X;
        mesh.Vertices[i * 3 + 1] = position.Y;
        mesh.Vertices[i * 3 + 2] = position.Z;
        mesh.Normals[i * 3] = normal.X;
        mesh.Normals[i * 3 + 1] = normal.Y;
        mesh.Normals[i * 3 + 2] = normal.Z;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }
}
