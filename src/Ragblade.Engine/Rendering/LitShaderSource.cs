namespace Ragblade.Engine.Rendering;

/// <summary>
/// The text of our lit shader, written once and put out in the dialect the context speaks: one directional
/// light with a sky-and-ground ambient, the material's emission on top, a soft rim so silhouettes read
/// against the sky, a light fog towards the sky in the distance, a fade into the sky towards the top of a
/// backdrop, and a depth bias that keeps coinciding faces of two meshes from fighting.
/// </summary>
public static class LitShaderSource
{
    /// <summary>The dialect for a context, or null where there are no shaders to write (fixed-function GL).</summary>
    public static ShaderDialect? DialectFor(GraphicsApi api) => api switch
    {
        GraphicsApi.OpenGl33 or GraphicsApi.OpenGl43 => ShaderDialect.Glsl330,
        GraphicsApi.OpenGlEs3 => ShaderDialect.Glsl300Es,
        GraphicsApi.OpenGl21 => ShaderDialect.Glsl120,
        GraphicsApi.OpenGlEs2 => ShaderDialect.Glsl100Es,
        _ => null,
    };

    public static string Vertex(ShaderDialect dialect) => VertexHeader(dialect) + VertexBody;

    public static string Fragment(ShaderDialect dialect) => FragmentHeader(dialect) + FragmentBody;

    private static string VertexHeader(ShaderDialect dialect) => dialect switch
    {
        ShaderDialect.Glsl330 => "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n",
        ShaderDialect.Glsl300Es => "#version 300 es\nprecision highp float;\n#define ATTRIBUTE in\n#define VARYING out\n",
        ShaderDialect.Glsl120 => "#version 120\n#define ATTRIBUTE attribute\n#define VARYING varying\n",
        ShaderDialect.Glsl100Es => "#version 100\nprecision highp float;\n#define ATTRIBUTE attribute\n#define VARYING varying\n",
        _ => throw new ArgumentOutOfRangeException(nameof(dialect), dialect, null),
    };

    private static string FragmentHeader(ShaderDialect dialect) => dialect switch
    {
        ShaderDialect.Glsl330 => "#version 330\n#define VARYING in\nout vec4 outColor;\n#define FRAG_COLOR outColor\n",
        ShaderDialect.Glsl300Es => "#version 300 es\nprecision mediump float;\n#define VARYING in\nout vec4 outColor;\n#define FRAG_COLOR outColor\n",
        ShaderDialect.Glsl120 => "#version 120\n#define VARYING varying\n#define FRAG_COLOR gl_FragColor\n",
        ShaderDialect.Glsl100Es => "#version 100\nprecision mediump float;\n#define VARYING varying\n#define FRAG_COLOR gl_FragColor\n",
        _ => throw new ArgumentOutOfRangeException(nameof(dialect), dialect, null),
    };

    private const string VertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float depthBias;
        VARYING vec3 fragPosition;
        VARYING vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z += depthBias * gl_Position.w;
        }

        """;

    private const string FragmentBody = """
        VARYING vec3 fragPosition;
        VARYING vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float diffuseAmount;
        uniform vec3 lightToward;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyFade;
        uniform vec3 skyColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toView = normalize(viewPosition - fragPosition);
            float facing = max(dot(n, lightToward), 0.0);
            // More ambient from the sky above than from the ground below.
            float skyward = 0.82 + 0.28 * n.y;
            vec3 light = ambient * skyward + lightColor * facing * diffuseAmount;
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.22 * diffuseAmount;
            vec3 color = colDiffuse.rgb * light + rim * lightColor + emission;
            float up = clamp((fragPosition.y - skyFade.x) / max(skyFade.y - skyFade.x, 0.001), 0.0, 1.0);
            color = mix(color, skyColor, up * up * skyFade.z);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * 0.55;
            FRAG_COLOR = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }

        """;
}
