/*
 * Checks the vector and rotation helpers against hand-worked values, and the triangle winding of
 * the built-in meshes. Angles passed to the rotation helpers are in degrees. Rotations are mostly
 * compared by the angle between them, with a small tolerance for rounding.
 */
using System.Numerics;
using Ragblade.Engine.Math;

namespace Ragblade.Tests.Engine;

public class MathTests
{
    [Fact]
    public void Zero_vectors_are_safe()
    {
        // A zero vector has no direction, so dividing by its length would give NaN. The helpers
        // must return zero, identity and an angle of 0 instead.
        Assert.Equal(Vector3.Zero, Vec.Normalized(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        Assert.Equal(0f, Vec.Angle(Vector3.Zero, Vector3.UnitX));
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_compose_in_z_x_y_order_and_extract_back(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        // In a quaternion product the right-hand factor is applied first, so this turns about z,
        // then x, then y.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Assert.True(Rotation.Angle(expected, q) < 0.01f);
        Vector3 back = Rotation.ToEuler(q);
        // Compares rotations, not the three numbers, because different angles can describe the
        // same rotation: 200 degrees about y equals -160.
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void Towards_helpers_never_overshoot()
    {
        // A step of 5 is longer than the distance of 1, so the result must be the target itself.
        Assert.Equal(new Vector3(1, 0, 0), Vec.MoveTowards(Vector3.Zero, new Vector3(1, 0, 0), 5f));
        Assert.Equal(new Vector3(0.5f, 0, 0), Vec.MoveTowards(Vector3.Zero, new Vector3(1, 0, 0), 0.5f));
        Quaternion target = Rotation.Euler(0, 90, 0);
        Assert.True(MathF.Abs(Rotation.Angle(Quaternion.Identity, Rotation.RotateTowards(Quaternion.Identity, target, 30f)) - 30f) < 0.05f);
        Assert.Equal(target, Rotation.RotateTowards(Quaternion.Identity, target, 180f));
        // The vector (0, 3, 4) has length 5, so limiting it to 1 scales it by 0.2.
        Assert.Equal(new Vector3(0, 3, 4) * 0.2f, Vec.ClampMagnitude(new Vector3(0, 3, 4), 1f));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        Quaternion q = Rotation.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f);
    }
}

public class MeshTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void Primitive_triangles_wind_counter_clockwise_seen_from_outside(string kind)
    {
        Ragblade.Engine.Rendering.Mesh mesh = kind switch
        {
            "box" => Ragblade.Engine.Rendering.Mesh.Box(new Vector3(1, 2, 3)),
            "sphere" => Ragblade.Engine.Rendering.Mesh.Sphere(0.5f),
            "capsule" => Ragblade.Engine.Rendering.Mesh.Capsule(0.3f, 1.5f),
            _ => Ragblade.Engine.Rendering.Mesh.Cylinder(0.4f, 1f),
        };
        int outward = 0, total = 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product points to the side from which a, b and c run counter-clockwise.
            // These shapes are convex around the origin, so a face is wound correctly when that
            // direction agrees with its centre as seen from the origin.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Triangles squeezed to almost no area have no dependable direction, so they count in
            // neither total.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            total++;
            if (Vector3.Dot(face, (a + b + c) / 3f) > 0f) outward++;
        }
        Assert.Equal(total, outward);
    }
}
