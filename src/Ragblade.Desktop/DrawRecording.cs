using System.Numerics;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// The scene's draw calls of the frames drawn while it is attached to a renderer: per frame the background,
/// the camera's matrices, the light, every mesh with its matrix, colour and surface, and the quads of the
/// shadows and particles. The renderer can
/// draw a recorded frame again with nothing but those Raylib calls, so that the cost of our drawing can be
/// told apart from the cost of the calls themselves. Recording allocates; it is for measuring only.
/// </summary>
public sealed class DrawRecording
{
    internal readonly record struct Scene(Color Background, Color SkyTop, Color SkyHorizon, Matrix4x4 Projection, Matrix4x4 View, Camera3D Camera,
        Vector3 LightToward, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition, Vector3 FogColor, Vector2 FogRange, Vector3 SkyColor);

    internal readonly record struct Call(Mesh Mesh, Matrix4x4 Transform, Color Color, Vector3 Emission, float Diffuse, float DepthBias, Vector3 SkyFade, bool Mirrored);

    /// <summary>One recorded frame.</summary>
    public sealed class Frame
    {
        internal Scene Scene;
        internal bool HasScene;
        internal readonly List<Call> Calls = new();
        /// <summary>The shadows and particles, drawn after the first <see cref="QuadsAt"/> calls.</summary>
        internal readonly QuadBatch Quads = new();
        internal int QuadsAt;

        public int MeshCount => Calls.Count;
        public int TriangleCount { get; internal set; }
    }

    private readonly List<Frame> _frames = new();
    private Frame? _current;

    public IReadOnlyList<Frame> Frames => _frames;

    /// <summary>Forgets the frames recorded so far.</summary>
    public void Clear()
    {
        _frames.Clear();
        _current = null;
    }

    internal void BeginFrame()
    {
        _current = new Frame();
        _frames.Add(_current);
    }

    internal void SetScene(in Scene scene)
    {
        if (_current == null) return;
        _current.Scene = scene;
        _current.HasScene = true;
    }

    internal void SetQuads(QuadBatch quads)
    {
        if (_current == null) return;
        quads.CopyTo(_current.Quads);
        _current.QuadsAt = _current.Calls.Count;
        _current.TriangleCount += quads.TriangleCount;
    }

    internal void Add(in Call call)
    {
        if (_current == null) return;
        _current.Calls.Add(call);
        _current.TriangleCount += call.Mesh.TriangleCount;
    }
}
