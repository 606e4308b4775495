/*
 * Checks the rules behind the look of a scene without opening a graphics context: shader text for
 * each dialect, the choice of dialect, the fallback to unlit drawing, depth bias and sky colours.
 * Shader sources are examined as strings, and the loader is given a delegate that plays the
 * driver. The bias and sky tests compare results with one another and with limits, so the formulas
 * can be tuned as long as those relations hold.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Rendering;

public class LookRulesTests
{
    [Theory]
    [InlineData(ShaderDialect.Glsl330, "#version 330\n", "attribute", "gl_FragColor")]
    [InlineData(ShaderDialect.Glsl300Es, "#version 300 es\n", "attribute", "gl_FragColor")]
    [InlineData(ShaderDialect.Glsl120, "#version 120\n", "out vec4", "ATTRIBUTE in")]
    [InlineData(ShaderDialect.Glsl100Es, "#version 100\n", "out vec4", "ATTRIBUTE in")]
    public void The_lit_shader_is_written_out_in_each_dialect_with_only_that_dialects_words(
        ShaderDialect dialect, string versionLine, string foreignWord, string otherForeignWord)
    {
        string vertex = LitShaderSource.Vertex(dialect), fragment = LitShaderSource.Fragment(dialect);
        // GLSL wants the version directive ahead of any other code, so the source has to begin
        // with it.
        Assert.StartsWith(versionLine, vertex);
        Assert.StartsWith(versionLine, fragment);
        Assert.DoesNotContain(foreignWord, vertex + fragment);
        Assert.DoesNotContain(otherForeignWord, vertex + fragment);
        // GLSL ES has no default float precision in fragment shaders, so both ES dialects must
        // declare one; the desktop dialects must leave the line out.
        Assert.Equal(dialect is ShaderDialect.Glsl100Es or ShaderDialect.Glsl300Es, fragment.Contains("precision mediump float;"));
        Assert.Contains("uniform float depthBias;", vertex);
        foreach (string uniform in new[] { "vec3 lightToward;", "vec3 ambient;", "vec3 skyFade;", "vec2 fogRange;" })
            Assert.Contains("uniform " + uniform, fragment);
    }

    [Theory]
    [InlineData(GraphicsApi.OpenGl43, ShaderDialect.Glsl330)]
    [InlineData(GraphicsApi.OpenGl33, ShaderDialect.Glsl330)]
    [InlineData(GraphicsApi.OpenGlEs3, ShaderDialect.Glsl300Es)]
    [InlineData(GraphicsApi.OpenGl21, ShaderDialect.Glsl120)]
    [InlineData(GraphicsApi.OpenGlEs2, ShaderDialect.Glsl100Es)]
    [InlineData(GraphicsApi.OpenGl11, null)]
    [InlineData(GraphicsApi.Unknown, null)]
    public void Each_context_gets_its_dialect_and_a_fixed_function_one_none(GraphicsApi api, ShaderDialect? expected) =>
        Assert.Equal(expected, LitShaderSource.DialectFor(api));

    public enum Driver { Compiles, Refuses, Throws }

    /// <summary>
    /// In the last row the driver would compile, but OpenGL 1.1 has no dialect, so the callback is
    /// not reached and the warning comes all the same.
    /// </summary>
    [Theory]
    [InlineData(GraphicsApi.OpenGl33, Driver.Compiles, true, 0)]
    [InlineData(GraphicsApi.OpenGlEs2, Driver.Compiles, true, 0)]
    [InlineData(GraphicsApi.OpenGl33, Driver.Refuses, false, 1)]
    [InlineData(GraphicsApi.OpenGl33, Driver.Throws, false, 1)]
    [InlineData(GraphicsApi.OpenGl11, Driver.Compiles, false, 1)]
    public void A_shader_that_cannot_be_built_is_said_once_and_the_scene_goes_unlit(GraphicsApi api, Driver driver, bool lit, int warnings)
    {
        var logged = new List<string>();
        void Listen(string message, string stack, LogKind kind) { if (kind == LogKind.Warning) logged.Add(message); }
        int compiles = 0;
        // The event outlives the test, so the handler is removed in the finally block; left on, it
        // would go on collecting warnings logged by later tests.
        Log.MessageLogged += Listen;
        try
        {
            ShaderDialect? dialect = LitShaderLoader.Load(api, (vertex, fragment) =>
            {
                compiles++;
                Assert.StartsWith("#version", vertex);
                return driver == Driver.Throws ? throw new InvalidOperationException("no GL") : driver == Driver.Compiles;
            });
            Assert.Equal(lit, dialect != null);
        }
        finally { Log.MessageLogged -= Listen; }
        Assert.Equal(warnings, logged.Count);
        Assert.All(logged, m => Assert.Contains("unlit", m));
        // One attempt is made and a failure is not retried; without a dialect there is none.
        Assert.Equal(api == GraphicsApi.OpenGl11 ? 0 : 1, compiles);
    }

    [Fact]
    public void A_wall_reaching_into_the_ground_sits_a_hair_behind_the_grounds_face_whatever_the_scales()
    {
        var world = new TestWorld();
        MeshRenderer Block(Vector3 scale, Vector3 meshSize)
        {
            var obj = SceneObject.Create("Block");
            obj.Transform.LocalScale = scale;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(meshSize);
            return r;
        }
        float ground = DepthOrder.BiasFor(Block(new Vector3(44, 2, 6), Vector3.One));
        float wall = DepthOrder.BiasFor(Block(new Vector3(2, 40, 6), Vector3.One));
        // The size is in the mesh here and in the scale for the other wall. Equal results show
        // that the bias follows mesh size times scale.
        float sameWall = DepthOrder.BiasFor(Block(new Vector3(1, 1, 1), new Vector3(2, 40, 6)));
        float platform = DepthOrder.BiasFor(Block(new Vector3(5, 0.6f, 4), Vector3.One));
        // The order follows the heights 0.6, 2 and 40: the taller the box, the larger its bias and
        // the further back it is drawn.
        Assert.True(platform < ground && ground < wall);
        Assert.Equal(wall, sameWall, 9);
        // Well apart in a 24-bit depth buffer, yet a small fraction of the depth range.
        Assert.True((wall - ground) * 0.5f * (1 << 24) > 16f && wall < 1e-4f);
        // A height that is zero or not a number gives no bias, so a degenerate mesh cannot pass
        // NaN on to the depth.
        Assert.Equal(0f, DepthOrder.BiasForHeight(float.NaN));
        Assert.Equal(0f, DepthOrder.BiasForHeight(0f));
    }

    [Fact]
    public void The_sky_is_deeper_at_the_top_and_paler_at_the_horizon_than_the_levels_background()
    {
        var background = new Vector4(0.62f, 0.8f, 0.95f, 1f);
        Vector4 top = SkyGradient.Top(background), horizon = SkyGradient.Horizon(background);
        Assert.True(top.X < background.X && top.Y < background.Y);
        Assert.True(horizon.X > background.X && horizon.Y > background.Y && horizon.Z > background.Z);
        // The background's blue is already 0.95, so the horizon has just 0.05 of room to get paler
        // before it would pass 1.
        Assert.True(horizon.Z <= 1f && top.W == 1f && horizon.W == 1f);
    }
}
