namespace Ragblade.Engine.Rendering;

/// <summary>The shading languages our shaders are written out in.</summary>
public enum ShaderDialect
{
    /// <summary>GLSL 3.30 (OpenGL 3.3 and later).</summary>
    Glsl330,
    /// <summary>GLSL ES 3.00 (OpenGL ES 3).</summary>
    Glsl300Es,
    /// <summary>GLSL 1.20 (OpenGL 2.1).</summary>
    Glsl120,
    /// <summary>GLSL ES 1.00 (OpenGL ES 2).</summary>
    Glsl100Es,
}
