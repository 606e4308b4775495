using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Rendering;
using Material = Raylib_cs.Material;
using Camera = Ragblade.Engine.Rendering.Camera;

namespace Ragblade.Desktop;

/// <summary>
/// Draws the runtime's <see cref="RenderRegistry"/>: the sky, the opaque meshes lit by our shader from the
/// main camera, the soft shadows under characters and objects, the particles, the see-through meshes and
/// world shapes, then the overlay layers (screen texts first, more layers by order).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Used when a scene has no light, so meshes never come out flat black.
    private static readonly Vector3 s_defaultLightToward = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f));

    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly TextDrawer _text;
    private readonly OverlayContext _overlay;
    private readonly List<IOverlayDrawer> _overlayDrawers = new();
    private readonly WorldShapeDrawer _worldShapes = new();
    private readonly ParticleAtlas _atlas;
    private readonly QuadBatch _quads = new();
    private readonly ShadowDrawer _shadows = new();
    private readonly ParticleDrawer _particles = new();
    private readonly HeldFrame _heldFrame = new();
    private bool _held;
    private Material _material;
    private Runtime? _lastRuntime;
    private string? _screenshotPath;
    private bool _screenshotSaved;
    private bool _disposed;

    /// <summary>Needs the window to be open (it compiles the shader and loads the font).</summary>
    public RaylibRenderer()
    {
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsLit) _material.Shader = _shader.Shader;
        _atlas = new ParticleAtlas();
        _text = new TextDrawer();
        _overlay = new OverlayContext(_text);
        AddOverlayDrawer(new ScreenTextDrawer());
        AddOverlayDrawer(new WorldTextDrawer());
        AddOverlayDrawer(Canvas = new CanvasDrawer());
        AddOverlayDrawer(new NoticeDrawer());
    }

    /// <summary>The interface canvas layer.</summary>
    public CanvasDrawer Canvas { get; }

    public int DrawnLineCount => _worldShapes.DrawnLineCount;
    public int DrawnSpriteCount => _worldShapes.DrawnSpriteCount;

    public int UploadedMeshCount => _meshes.Count;
    public int DrawnMeshCount { get; private set; }

    /// <summary>Whether meshes are drawn with our lit shader (false where the GL could not run it: drawn unlit).</summary>
    public bool IsLit => _shader.IsLit;

    /// <summary>Soft shadows and particles drawn in the last frame.</summary>
    public int DrawnShadowCount { get; private set; }
    public int DrawnParticleCount { get; private set; }

    /// <summary>Triangles of the meshes, shadows and particles drawn in the last frame.</summary>
    public int DrawnTriangleCount { get; private set; }

    /// <summary>Time of the last frame from the start of drawing to the buffer swap, in milliseconds.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>When set, every frame's scene draw calls are recorded into it (for measuring).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Adds a layer to the overlay; layers draw by ascending order, equal orders in the order added.</summary>
    public void AddOverlayDrawer(IOverlayDrawer drawer)
    {
        int index = _overlayDrawers.Count;
        while (index > 0 && _overlayDrawers[index - 1].Order > drawer.Order) index--;
        _overlayDrawers.Insert(index, drawer);
    }

    public void Render(Runtime runtime)
    {
        if (_disposed) return;
        _lastRuntime = runtime;
        long start = Stopwatch.GetTimestamp();
        Recording?.BeginFrame();
        Raylib.BeginDrawing();
        try
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (_held && _screenshotPath == null && _heldFrame.Fits(width, height))
            {
                _heldFrame.Draw();
                return;
            }
            DrawFrame(runtime);
            // A minimized window draws nothing to take.
            if (_held && width > 0 && height > 0 && !Raylib.IsWindowMinimized()) _heldFrame.Take(width, height);
            if (_screenshotPath != null)
            {
                // Read the frame before it is presented (after the swap the back buffer is undefined), once
                // the batched 2D drawing has reached it.
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                _screenshotSaved = image.Data != null && Raylib.ExportImage(image, _screenshotPath);
                Raylib.UnloadImage(image);
                _screenshotPath = null;
            }
        }
        finally
        {
            Raylib.EndDrawing();
            LastDrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>While the game is held still, frames show the picture of the first one drawn meanwhile.</summary>
    public void SetHeld(bool held)
    {
        _held = held;
        if (!held) _heldFrame.Forget();
    }

    /// <summary>
    /// Draws a recorded frame again with plain Raylib calls (the meshes as they were drawn, with their
    /// surfaces), then the world shapes and overlay layers of <paramref name="runtime"/> as a frame does;
    /// returns the time from the start of drawing to the buffer swap, in milliseconds.
    /// </summary>
    public double DrawRecorded(DrawRecording.Frame frame, Runtime runtime)
    {
        if (_disposed) return 0;
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        DrawRecording.Scene scene = frame.Scene;
        Raylib.ClearBackground(scene.Background);
        if (frame.HasScene) Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), scene.SkyTop, scene.SkyHorizon);
        Camera? camera = Camera.Main;
        RenderRegistry? registry = runtime.GetSystem<RenderRegistry>();
        if (frame.HasScene)
        {
            _shader.SetScene(scene.LightToward, scene.LightColor, scene.Ambient, scene.ViewPosition, scene.FogColor, scene.FogRange, scene.SkyColor);
            Raylib.BeginMode3D(scene.Camera);
            Rlgl.SetMatrixProjection(scene.Projection);
            Rlgl.SetMatrixModelView(scene.View);
            Rlgl.EnableBackfaceCulling();
            bool mirrored = false;
            List<DrawRecording.Call> calls = frame.Calls;
            for (int i = 0; i <= calls.Count; i++)
            {
                if (i == frame.QuadsAt)
                {
                    if (mirrored) { Rlgl.SetCullFace(1); mirrored = false; }
                    frame.Quads.Draw(_atlas.Texture);
                }
                if (i == calls.Count) break;
                DrawRecording.Call call = calls[i];
                if (call.Mirrored != mirrored)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(call.Mirrored ? 0 : 1);
                    mirrored = call.Mirrored;
                }
                _shader.SetSurface(call.Emission, call.Diffuse, call.DepthBias, call.SkyFade);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = call.Color;
                Raylib.DrawMesh(call.Mesh, _material, call.Transform);
            }
            if (camera != null && registry != null) _worldShapes.Draw(camera, registry);
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }
        if (registry != null)
        {
            _overlay.Width = Raylib.GetScreenWidth();
            _overlay.Height = Raylib.GetScreenHeight();
            for (int i = 0; i < _overlayDrawers.Count; i++) _overlayDrawers[i].Draw(runtime, registry, _overlay);
        }
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawFrame(Runtime runtime)
    {
        Camera? camera = Camera.Main;
        Vector4 background = camera?.Background ?? new Vector4(0.1f, 0.1f, 0.12f, 1f);
        Raylib.ClearBackground(Colors.From(background));
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        DrawnMeshCount = 0;
        DrawnTriangleCount = 0;
        DrawnShadowCount = DrawnParticleCount = 0;
        if (width <= 0 || height <= 0 || Raylib.IsWindowMinimized()) return;
        // The sky: whatever the backdrop leaves open shows a gradient of the level's own background colour.
        if (camera != null)
            Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.From(SkyGradient.Top(background)), Colors.From(SkyGradient.Horizon(background)));
        RenderRegistry? registry = runtime.GetSystem<RenderRegistry>();
        if (registry == null) return;
        if (camera != null) Draw3D(camera, registry, (float)width / height);

        _overlay.Width = width;
        _overlay.Height = height;
        for (int i = 0; i < _overlayDrawers.Count; i++)
        {
            try { _overlayDrawers[i].Draw(runtime, registry, _overlay); }
            catch (Exception e) { Log.Exception(e, _overlayDrawers[i]); }
        }
    }

    private void Draw3D(Camera camera, RenderRegistry registry, float aspect)
    {
        SetLight(camera, registry);
        float screenHeight = Raylib.GetScreenHeight();
        _pixelsPerUnit = camera.Orthographic
            ? screenHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-3f))
            : screenHeight / (2f * MathF.Tan(System.Math.Clamp(camera.FieldOfView, 1f, 179f) * (MathF.PI / 360f)));
        Camera3D view3D = CameraMatrices.ToRaylib(camera);
        Raylib.BeginMode3D(view3D);
        // Raylib's own matrices would look through a right-handed camera; ours carry the mirror and the
        // camera's near and far planes.
        Matrix4x4 projection = CameraMatrices.Projection(camera, aspect), view = CameraMatrices.View(camera);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        if (Recording != null)
        {
            Vector4 sky = camera.Background;
            Recording.SetScene(new DrawRecording.Scene(Colors.From(sky), Colors.From(SkyGradient.Top(sky)), Colors.From(SkyGradient.Horizon(sky)),
                projection, view, view3D, _light.Toward, _light.Color, _light.Ambient, camera.Transform.Position,
                new Vector3(sky.X, sky.Y, sky.Z), _light.Fog, new Vector3(sky.X, sky.Y, sky.Z)));
        }
        Rlgl.EnableBackfaceCulling();
        // Opaque surfaces first so that see-through ones blend over what lies behind them.
        DrawRenderers(camera, registry, transparent: false);
        // Shadows lie on the opaque surfaces; particles fly over them; see-through meshes blend over both.
        _quads.Clear();
        _shadows.Fill(camera, registry, _quads);
        DrawnShadowCount = _quads.Count;
        _particles.Fill(camera, registry, _quads);
        DrawnParticleCount = _quads.Count - DrawnShadowCount;
        _quads.Draw(_atlas.Texture);
        DrawnTriangleCount += _quads.TriangleCount;
        Recording?.SetQuads(_quads);
        DrawRenderers(camera, registry, transparent: true);
        _worldShapes.Draw(camera, registry);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetLight(Camera camera, RenderRegistry registry)
    {
        Vector3 toward = s_defaultLightToward, color = new(1f, 0.97f, 0.9f), ambient = new(0.38f, 0.4f, 0.46f);
        IReadOnlyList<DirectionalLight> lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            DirectionalLight light = lights[i];
            if (light.IsDestroyed || !light.IsActiveAndEnabled) continue;
            Vector3 direction = light.Direction;
            if (direction.LengthSquared() > 1e-12f) toward = -Vector3.Normalize(direction);
            color = new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity;
            ambient = new Vector3(light.Ambient.X, light.Ambient.Y, light.Ambient.Z);
            break;
        }
        Vector4 sky = camera.Background;
        float far = MathF.Max(camera.Far, 1f);
        var fog = new Vector2(MathF.Min(40f, far * 0.3f), MathF.Min(160f, far));
        _shader.SetScene(toward, color, ambient, camera.Transform.Position, new Vector3(sky.X, sky.Y, sky.Z), fog, new Vector3(sky.X, sky.Y, sky.Z));
        _light = (toward, color, ambient, fog);
    }

    private (Vector3 Toward, Vector3 Color, Vector3 Ambient, Vector2 Fog) _light;

    private void DrawRenderers(Camera camera, RenderRegistry registry, bool transparent)
    {
        IReadOnlyList<MeshRenderer> renderers = registry.Renderers;
        bool mirrored = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.IsDestroyed || !r.IsActiveAndEnabled || r.Mesh.Indices.Length == 0) continue;
            Ragblade.Engine.Rendering.Material? material = r.Material;
            Vector4 color = material?.Color ?? Vector4.One;
            if (color.W < 0.999f != transparent || color.W <= 0f) continue;
            (Vector3 centre, float radius) = r.WorldBounds;
            if (!camera.SeesSphere(centre, radius)) continue;

            Matrix4x4 model = r.DrawMatrix;
            // A mirrored object (negative scale) turns its triangles over a second time.
            bool flip = model.GetDeterminant() < 0f;
            if (flip != mirrored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(flip ? 0 : 1);
                mirrored = flip;
            }
            Vector4 emission = material?.Emission ?? Vector4.Zero;
            float bias = DepthOrder.BiasFor(r);
            Vector3 fade = SkyFadeOf(r, centre);
            _shader.SetSurface(new Vector3(emission.X, emission.Y, emission.Z), material?.Diffuse ?? 1f, bias, fade);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.From(color);
            Ragblade.Engine.Rendering.Mesh mesh = r.Mesh;
            // Round primitives get the detail their size on screen needs.
            if (mesh.Segments > 0 && mesh.BoundsRadius > 0f)
                mesh = mesh.ForScreenRadius(ScreenRadius(camera, centre, radius, mesh.RoundRadius * (radius / mesh.BoundsRadius)));
            Raylib_cs.Mesh gpu = _meshes.Get(mesh);
            Matrix4x4 transform = Matrix4x4.Transpose(model);
            Raylib.DrawMesh(gpu, _material, transform);
            DrawnMeshCount++;
            DrawnTriangleCount += gpu.TriangleCount;
            Recording?.Add(new DrawRecording.Call(gpu, transform, Colors.From(color), new Vector3(emission.X, emission.Y, emission.Z), material?.Diffuse ?? 1f, bias, fade, flip));
        }
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>A renderer's fade into the sky: its bottom and top heights and how far it fades, or none.</summary>
    private static Vector3 SkyFadeOf(MeshRenderer r, Vector3 centre)
    {
        if (!(r.SkyFade > 0f) || r.Mesh == null) return Vector3.Zero;
        float half = (r.Mesh.BoundsMax.Y - r.Mesh.BoundsMin.Y) * 0.5f * MathF.Abs(r.Transform.LossyScale.Y * r.MeshScale.Y);
        return new Vector3(centre.Y - half, centre.Y + half, System.Math.Clamp(r.SkyFade, 0f, 1f));
    }

    /// <summary>
    /// How many pixels a length of <paramref name="length"/> at a body centred at <paramref name="centre"/>
    /// (of bounding radius <paramref name="bounds"/>) spans on screen, taken at the body's nearest point.
    /// </summary>
    private float ScreenRadius(Camera camera, Vector3 centre, float bounds, float length)
    {
        if (camera.Orthographic) return length * _pixelsPerUnit;
        float distance = Vector3.Distance(camera.Transform.Position, centre) - bounds;
        return length * _pixelsPerUnit / MathF.Max(distance, MathF.Max(camera.Near, 1e-3f));
    }

    // Pixels per world unit at a distance of one (perspective) or anywhere (orthographic), for this frame.
    private float _pixelsPerUnit;

    public bool SaveScreenshot(string path)
    {
        if (_disposed || _lastRuntime == null) return false;
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        if (File.Exists(full)) File.Delete(full);
        // Draws the last frame once more and reads it before it is presented.
        _screenshotPath = full;
        _screenshotSaved = false;
        Render(_lastRuntime);
        _screenshotPath = null;
        return _screenshotSaved && File.Exists(full);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _heldFrame.Dispose();
        _meshes.Dispose();
        _text.Dispose();
        // The material's shader is ours and unloaded with it; its default texture belongs to Raylib.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        _atlas.Dispose();
    }
}
