using System.Numerics;
using Raylib_cs;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// Our lit shader (<see cref="LitShaderSource"/>) compiled for the window's context. Where the context runs
/// no shaders or the driver refuses it, <see cref="IsLit"/> is false, the material keeps Raylib's default
/// shader and the scene is drawn unlit; that is said once in the log.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _emission, _diffuse, _depthBias, _skyFade, _skyColor;
    private readonly int _lightToward, _lightColor, _ambient, _viewPosition, _fogColor, _fogRange;
    private Vector4 _lastSurface = new(float.NaN);
    private Vector3 _lastFade = new(float.NaN);

    public unsafe LitShader()
    {
        Shader compiled = default;
        ShaderDialect? dialect = LitShaderLoader.Load(ApiOfContext(), (vertex, fragment) =>
        {
            compiled = Raylib.LoadShaderFromMemory(vertex, fragment);
            return compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault();
        });
        IsLit = dialect != null;
        if (!IsLit) return;
        Shader = compiled;
        Shader.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _diffuse = Raylib.GetShaderLocation(Shader, "diffuseAmount");
        _depthBias = Raylib.GetShaderLocation(Shader, "depthBias");
        _skyFade = Raylib.GetShaderLocation(Shader, "skyFade");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _lightToward = Raylib.GetShaderLocation(Shader, "lightToward");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public bool IsLit { get; }

    /// <summary>Our shader; Raylib's default one when unlit.</summary>
    public Shader Shader { get; }

    private static GraphicsApi ApiOfContext() => (int)Rlgl.GetVersion() switch
    {
        1 => GraphicsApi.OpenGl11,
        2 => GraphicsApi.OpenGl21,
        3 => GraphicsApi.OpenGl33,
        4 => GraphicsApi.OpenGl43,
        5 => GraphicsApi.OpenGlEs2,
        6 => GraphicsApi.OpenGlEs3,
        _ => GraphicsApi.Unknown,
    };

    public void SetScene(Vector3 lightToward, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange, Vector3 skyColor)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _lightToward, lightToward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _skyColor, skyColor, ShaderUniformDataType.Vec3);
        _lastSurface = new Vector4(float.NaN);
        _lastFade = new Vector3(float.NaN);
    }

    /// <summary>
    /// The surface of the next mesh: emission, diffuse share, depth bias, and its fade into the sky (bottom
    /// and top heights, amount). Only what changed since the last mesh is sent.
    /// </summary>
    public void SetSurface(Vector3 emission, float diffuse, float depthBias, Vector3 skyFade)
    {
        if (!IsLit) return;
        var surface = new Vector4(emission, diffuse);
        if (surface != _lastSurface)
        {
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _diffuse, diffuse, ShaderUniformDataType.Float);
            _lastSurface = surface;
        }
        Raylib.SetShaderValue(Shader, _depthBias, depthBias, ShaderUniformDataType.Float);
        if (skyFade != _lastFade)
        {
            Raylib.SetShaderValue(Shader, _skyFade, skyFade, ShaderUniformDataType.Vec3);
            _lastFade = skyFade;
        }
    }

    public void Dispose()
    {
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}
