using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Tests.Engine.Rendering;

/// <summary>Round primitives drawn small get fewer segments, drawn large keep their own.</summary>
public class MeshDetailTests
{
    [Theory]
    // radius on screen in pixels, segments around
    [InlineData(0f, 4)]
    [InlineData(float.NaN, 4)]
    [InlineData(1.5f, 4)]
    [InlineData(2f, 6)]
    [InlineData(10f, 10)]
    [InlineData(20f, 16)]
    [InlineData(40f, 20)]
    [InlineData(160f, 40)]
    public void A_circle_gets_the_segments_that_keep_it_within_half_a_pixel_of_round(float radiusPixels, int segments)
    {
        Assert.Equal(segments, Mesh.SegmentsFor(radiusPixels));
        if (!(radiusPixels > 1f)) return;
        // The chord of each segment strays less than half a pixel from the circle.
        Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / segments)) <= 0.5f + 1e-4f);
    }

    public static TheoryData<string> Primitives => new() { "sphere", "capsule", "cylinder" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void A_round_primitive_seen_small_is_a_coarser_build_of_the_same_shape_and_seen_large_is_itself(string kind)
    {
        Mesh full = kind switch
        {
            "sphere" => Mesh.Sphere(0.5f, 20),
            "capsule" => Mesh.Capsule(0.1f, 0.5f, 18),
            _ => Mesh.Cylinder(0.5f, 1f, 24),
        };
        Assert.True(full.Segments > 0);

        Mesh small = full.ForScreenRadius(1f);
        Assert.Equal(Mesh.FewestSegments, small.Segments);
        Assert.True(small.Indices.Length * 3 < full.Indices.Length, $"{small.Indices.Length / 3} triangles against {full.Indices.Length / 3}");
        Assert.Same(small, full.ForScreenRadius(1f));
        // The same shape at the same place and size: both are drawn inside the true round shape, each short of
        // it by no more than its own chords.
        Vector3 fullSize = full.BoundsMax - full.BoundsMin, smallSize = small.BoundsMax - small.BoundsMin;
        Assert.True(Vector3.Distance(full.BoundsCenter, small.BoundsCenter) < 1e-4f);
        float fullChord = MathF.Cos(MathF.PI / full.Segments), smallChord = MathF.Cos(MathF.PI / Mesh.FewestSegments);
        for (int axis = 0; axis < 3; axis++)
            Assert.InRange(smallSize[axis], fullSize[axis] * smallChord - 1e-4f, fullSize[axis] / fullChord + 1e-4f);

        Mesh middle = full.ForScreenRadius(12f);
        Assert.InRange(middle.Segments, small.Segments + 1, full.Segments - 1);
        Assert.Same(full, full.ForScreenRadius(400f));
        Assert.Same(full, full.ForScreenRadius(float.PositiveInfinity));
    }

    [Theory]
    [InlineData(20, 0f)]
    [InlineData(6, 0f)]
    [InlineData(16, 0.3f)]
    public void Round_meshes_have_no_triangles_that_fold_to_nothing(int segments, float cylinderLength)
    {
        Mesh mesh = Mesh.Capsule(0.5f, 1f + cylinderLength, segments);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f, $"triangle {t / 3} of {mesh.Indices.Length / 3} is flat");
        }
        // Around the poles one triangle a segment, two a segment on every other band.
        int bands = segments / 2 * 2 - 2 + (cylinderLength > 0f ? 1 : 0);
        Assert.Equal(2 * segments + 2 * segments * bands, mesh.Indices.Length / 3);
    }

    [Fact]
    public void Other_meshes_are_always_drawn_as_they_are()
    {
        Mesh box = Mesh.Box(Vector3.One);
        Assert.Equal(0, box.Segments);
        Assert.Same(box, box.ForScreenRadius(1f));
        var made = new Mesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 });
        Assert.Same(made, made.ForScreenRadius(1f));
    }
}
