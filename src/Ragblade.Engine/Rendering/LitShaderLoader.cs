using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Picks the lit shader's dialect for a context and compiles it through the backend's own call; where the
/// context has no shaders or the compile fails, says so once and leaves the drawing unlit rather than failing.
/// </summary>
public static class LitShaderLoader
{
    /// <summary>
    /// The dialect that compiled, or null (drawn unlit). <paramref name="compile"/> gets the vertex and fragment
    /// text and answers whether the driver took them.
    /// </summary>
    public static ShaderDialect? Load(GraphicsApi api, Func<string, string, bool> compile)
    {
        ShaderDialect? dialect = LitShaderSource.DialectFor(api);
        if (dialect == null)
        {
            Log.Warning($"The graphics context ({api}) runs no shaders: the scene is drawn unlit.");
            return null;
        }
        bool compiled;
        try { compiled = compile(LitShaderSource.Vertex(dialect.Value), LitShaderSource.Fragment(dialect.Value)); }
        catch (Exception e)
        {
            Log.Warning($"The lit shader ({dialect}) could not be built ({e.Message}): the scene is drawn unlit.");
            return null;
        }
        if (compiled) return dialect;
        Log.Warning($"The lit shader ({dialect}) did not compile on this graphics driver: the scene is drawn unlit.");
        return null;
    }
}
