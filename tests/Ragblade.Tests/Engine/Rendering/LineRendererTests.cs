/*
 * Checks line and sprite renderers by the numbers they hand out: world points, fractions of
 * length, colours, widths, axes and registry membership. Most tests get a line from the Line
 * helper, which sets its points and a red to blue gradient and runs one frame, then change
 * properties and read the results straight back. The registry test runs another frame after adding
 * its sprite, and the allocation test repeats one set of updates under a counter.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Rendering;

public class LineRendererTests
{
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The alpha differs from Red's, so a blend that forgot alpha would fail the comparisons.
    /// </summary>
    private static readonly Vector4 Blue = new(0f, 0f, 1f, 0.2f);

    /// <summary>
    /// The object's name matters: the bad index test looks for "Line" in the exception's message.
    /// </summary>
    private static LineRenderer Line(TestWorld world, params Vector3[] points)
    {
        var line = SceneObject.Create("Line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        line.ColorGradient = new Gradient(Red, Blue);
        world.Frames(1);
        return line;
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Colours_and_widths_follow_the_distance_along_the_line()
    {
        var world = new TestWorld();
        // Segments of 1 and 3 units: the middle point is a quarter of the way.
        LineRenderer line = Line(world, new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 3, 0));
        line.WidthMultiplier = 0.5f;
        // The curve falls from 2 to 0 and the multiplier halves it, so the width is 1 at the
        // start, 2 * 0.75 * 0.5 = 0.75 a quarter of the way along, and 0 at the end.
        line.WidthCurve = Curve.Linear(0f, 2f, 1f, 0f);

        Span<Vector3> points = stackalloc Vector3[8];
        Span<float> fractions = stackalloc float[8];
        // The buffers hold more than the line needs; the returned count tells how much of them was
        // filled, and the rest must not be read.
        int n = line.GetWorldPoints(points, fractions);

        Assert.Equal(3, n);
        Assert.Equal(new[] { 0f, 0.25f, 1f }, fractions[..n].ToArray());
        Assert.Equal(4f, line.WorldLength());
        AssertNear(Vector4.Lerp(Red, Blue, 0.25f), line.ColorAt(fractions[1]));
        AssertNear(Blue, line.ColorAt(fractions[2]));
        Assert.Equal(1f, line.WidthAt(0f), 5);
        Assert.Equal(0.75f, line.WidthAt(fractions[1]), 5);
        Assert.Equal(0f, line.WidthAt(1f), 5);
    }

    [Fact]
    public void Local_points_move_with_the_transform()
    {
        var world = new TestWorld();
        LineRenderer line = Line(world, new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(5f, 1f, 0f);
        line.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        // The quarter turn about z takes the local point (2, 0, 0) to (0, 2, 0), and adding the
        // position (5, 1, 0) gives (5, 3, 0).
        Assert.True(Vector3.Distance(new Vector3(5f, 3f, 0f), line.WorldPosition(1)) < 1e-5f);
        // The flag changes how the stored points are read, not the points themselves, so switching
        // back returns the original value despite the moved transform.
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(2f, 0f, 0f), line.WorldPosition(1));
    }

    [Fact]
    public void Start_and_end_colours_replace_the_end_keys_only()
    {
        var world = new TestWorld();
        LineRenderer line = Line(world, Vector3.Zero, Vector3.UnitX);
        // Index 1 puts the green key between the end keys, which keeps the keys in order of time.
        line.ColorGradient.ColorKeys.Insert(1, new GradientColorKey(new Vector4(0f, 1f, 0f, 1f), 0.5f));
        var end = new Vector4(1f, 1f, 0f, 0.5f);
        line.EndColor = end;
        AssertNear(end, line.EndColor);
        AssertNear(Red, line.StartColor);
        // The colour is the middle key's own, but alpha is blended separately from the ends:
        // halfway between 1 and 0.5 is 0.75.
        Assert.Equal(new Vector4(0f, 1f, 0f, 0.75f), line.ColorAt(0.5f));

        // An empty gradient gets its end keys made.
        line.ColorGradient = new Gradient();
        line.StartColor = Red;
        AssertNear(Red, line.StartColor);
        // Setting the start alone also gave the gradient an end, which is opaque white until it is
        // set.
        AssertNear(Vector4.One, line.EndColor);
    }

    [Fact]
    public void Growing_keeps_the_points_shrinking_drops_the_last_and_a_bad_index_is_named()
    {
        var world = new TestWorld();
        LineRenderer line = Line(world, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0));
        // Shrinking forgets (3, 0, 0). Growing to 4 then fills the new places with the last point
        // kept, (2, 0, 0), so the dropped one does not come back.
        line.PositionCount = 2;
        line.PositionCount = 4;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(3));
        // With four points the last valid index is 3, so 4 is the first one out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.Zero));
        Assert.Contains("Line", e.Message);
        line.PositionCount = 0;
        Assert.Equal(0f, line.WorldLength());
    }

    [Fact]
    public void Moving_the_points_every_frame_allocates_nothing()
    {
        var world = new TestWorld();
        LineRenderer line = Line(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        // Made before the count, and handed over as spans.
        var points = new Vector3[4];
        var fractions = new float[4];
        // A lambda cannot capture spans, so the measured one captures the arrays, and they become
        // spans in the call to this function without allocating.
        void Move(LineRenderer l, Span<Vector3> p, Span<float> f, int i)
        {
            l.PositionCount = 3;
            l.SetPosition(2, new Vector3(i, 1f, 0f));
            l.EndColor = new Vector4(1f, 1f, 1f, i * 0.001f);
            l.GetWorldPoints(p, f);
        }
        // A run before counting keeps one-time costs of the first call out of the measurement.
        Move(line, points, fractions, 0);
        Assert.Equal(0, Allocations.During(() =>
        {
            for (int i = 0; i < 200; i++) Move(line, points, fractions, i);
        }));
    }

    [Fact]
    public void The_registry_lists_enabled_lines_and_sprites_only()
    {
        var world = new TestWorld();
        var registry = world.Runtime.Rendering;
        LineRenderer line = Line(world, Vector3.Zero, Vector3.UnitX);
        SpriteRenderer sprite = SceneObject.Create("Dot").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Circle();
        world.Frames(1);
        Assert.Contains(line, registry.Lines);
        Assert.Contains(sprite, registry.Sprites);
        // No frame runs between switching off and the checks, so the registry has to drop both at
        // once, whether the component is disabled or its object is deactivated.
        line.Enabled = false;
        sprite.SceneObject.SetActive(false);
        Assert.DoesNotContain(line, registry.Lines);
        Assert.DoesNotContain(sprite, registry.Sprites);
    }

    [Fact]
    public void A_flat_sprite_spans_its_size_along_its_own_axes_and_a_facing_one_along_the_camera()
    {
        var world = new TestWorld();
        Camera camera = SceneObject.Create("Camera").AddComponent<Camera>();
        // The turned camera has axes unlike the world's, so the flat and the facing result cannot
        // be mistaken for each other.
        camera.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        SpriteRenderer sprite = SceneObject.Create("Dot").AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2f, 4f);
        sprite.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        world.Frames(1);

        sprite.FaceCamera = false;
        (Vector3 right, Vector3 up) = sprite.WorldAxes(camera);
        // The axes are half extents: width 2 / 2 * scale 3 = 3 to the right, and height 4 / 2 *
        // scale 1 = 2 upwards.
        Assert.Equal(new Vector3(3f, 0f, 0f), right);
        Assert.Equal(new Vector3(0f, 2f, 0f), up);

        sprite.FaceCamera = true;
        (right, up) = sprite.WorldAxes(camera);
        Assert.True(Vector3.Distance(camera.Transform.Right * 3f, right) < 1e-5f);
        Assert.True(Vector3.Distance(camera.Transform.Up * 2f, up) < 1e-5f);
    }
}
