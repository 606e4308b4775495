/*
 * Checks how AdaptiveScreen turns the window's size into world units per pixel, and that SafeArea
 * stretches its rect over the window. Build sizes the window first, then creates the camera and
 * the screen and steps one frame, after which the factors can be read. Log messages show which
 * proportion was recognised. The handler sits on a static event, so the constructor attaches it
 * and Dispose must remove it, or later tests would go on writing to this instance's list.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.input;

public class AdaptiveScreenTests : IDisposable
{
    private const float OrthographicSize = 8f;

    private readonly List<string> _messages = new();

    public AdaptiveScreenTests() => Log.MessageLogged += OnMessage;

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(string message, string stack, LogKind kind) => _messages.Add(message);

    /// <summary>
    /// The resize comes before the components exist, so their first frame already sees the wanted
    /// size. The returned list is the instance's own and keeps growing as the test runs.
    /// </summary>
    private (TestWorld World, AdaptiveScreen Screen, List<string> Messages) Build(int width, int height)
    {
        var world = new TestWorld();
        world.Host.Resize(width, height);
        List<string> messages = _messages;
        SceneObject.Create("Main Camera").AddComponent<Camera>().OrthographicSize = OrthographicSize;
        AdaptiveScreen screen = SceneObject.Create("Screen").AddComponent<AdaptiveScreen>();
        world.Frames(1);
        return (world, screen, messages);
    }

    [Theory]
    // 1920 / 7 = 274 and 1080 / 4 = 270: seven parts high, four wide.
    [InlineData(1080, 1920, 7, 4)]
    [InlineData(540, 960, 7, 4)]
    [InlineData(1000, 1000, 1, 1)]
    // Landscape: 720 / 4 = 180 and 1280 / 7 = 182 come first, before 9:16.
    [InlineData(1280, 720, 4, 7)]
    public void The_first_matching_proportion_sets_the_world_units_per_pixel(int width, int height, int a, int b)
    {
        (TestWorld _, AdaptiveScreen screen, List<string> messages) = Build(width, height);

        // The camera shows 2 * 8 = 16 units of height. For 1080 by 1920 at 7:4 the width is 16 / 7
        // * 4 = 9.143 units, so X is 9.143 / 1080 = 0.008466 and Y is 16 / 1920 = 0.008333.
        float expectedX = 2f * OrthographicSize / a * b / width, expectedY = 2f * OrthographicSize / height;
        Assert.Equal(expectedX, screen.XNormilize, 6);
        Assert.Equal(expectedY, screen.YNormilize, 6);
        Assert.Equal(new Vector3(screen.XNormilize, screen.YNormilize, 0f), screen.Normailize);
        Assert.Contains($"Screen has {a}:{b}", messages);
    }

    [Fact]
    public void An_unrecognised_proportion_gives_one_world_unit_per_pixel()
    {
        // 1000 / a never comes within 5 of 1 / b (which is 1 or 0).
        (TestWorld _, AdaptiveScreen screen, List<string> messages) = Build(1, 1000);
        // The fallback replaces both factors, even Y, which the height alone would put at 16 /
        // 1000 = 0.016.
        Assert.Equal(1f, screen.XNormilize);
        Assert.Equal(1f, screen.YNormilize);
        Assert.Contains("Screen proportions not recognized", messages);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_factors_and_a_resize_recomputes_them()
    {
        (TestWorld world, AdaptiveScreen screen, List<string> _) = Build(540, 960);
        float x = screen.XNormilize, y = screen.YNormilize;

        // A size of 0 by 0 must be skipped, not computed, so the factors are compared exactly.
        world.Host.Resize(0, 0);
        world.Frames(2);
        Assert.Equal(x, screen.XNormilize);
        Assert.Equal(y, screen.YNormilize);

        world.Host.Resize(1000, 1000);
        world.Frames(1);
        // A square window matches 1:1, so both axes get 16 / 1000 = 0.016.
        Assert.Equal(2f * OrthographicSize / 1000f, screen.XNormilize, 6);
        Assert.Equal(2f * OrthographicSize / 1000f, screen.YNormilize, 6);
    }

    [Fact]
    public void A_window_without_area_from_the_start_divides_by_nothing()
    {
        (TestWorld world, AdaptiveScreen screen, List<string> _) = Build(0, 0);
        Assert.Equal(0f, screen.XNormilize);
        // Dividing 16 by a height of 0 would give infinity in float arithmetic, without an
        // exception, so finiteness is tested explicitly.
        Assert.True(float.IsFinite(screen.YNormilize));

        world.Host.Resize(540, 960);
        world.Frames(1);
        Assert.Equal(2f * OrthographicSize / 960f, screen.YNormilize, 6);
    }

    [Fact]
    public void The_safe_area_anchors_fill_the_whole_desktop_window()
    {
        var world = new TestWorld();
        world.Host.Resize(800, 600);
        world.Frames(1);
        var canvas = SceneObject.Create("Canvas").AddComponent<Ragblade.Engine.Interface.Canvas>();
        var rect = SceneObject.Create("Safe", canvas.Transform).AddComponent<Ragblade.Engine.Interface.UIRect>();
        // Both anchors start at the centre, so the corners (0, 0) and (1, 1) found below can only
        // have been set after this point.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SceneObject.AddComponent<SafeArea>();
        world.Frames(1);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }
}
