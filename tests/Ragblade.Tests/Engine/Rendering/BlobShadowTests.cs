/*
 * Builds small scenes and checks the blob shadows planned over them: where they land, how height
 * changes them, how edges cut them and what casts none. The scenes come from two helpers, Block
 * for things without a rigid body and Body for things with one, and Plan then runs a frame and
 * hands the world's renderers to a fresh BlobShadows. The TestWorld is made before any object,
 * because SceneObject.Create is given no world. Repeated Plan calls on one world allow comparison
 * before and after a change, while the allocation test keeps a single planner instead.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Rendering;

public class BlobShadowTests
{
    /// <summary>A ground 20 wide with its top at y 0, and a platform 4 wide (x -2..2) with its top at y 3.</summary>
    private static TestWorld Level()
    {
        var world = new TestWorld();
        // The centre is at y -1 and the height is 2, so the top is -1 + 1 = 0; the platform's is
        // 2.7 + 0.3 = 3.
        Block("Ground", new Vector3(0, -1, 0), new Vector3(20, 2, 6));
        Block("Platform", new Vector3(0, 2.7f, 0), new Vector3(4, 0.6f, 4));
        return world;
    }

    private static void Block(string name, Vector3 position, Vector3 scale)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        // Collider and mesh are both unit boxes, so the scale alone sets the size and the two
        // cannot drift apart.
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        obj.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One);
    }

    private static SceneObject Body(string name, Vector3 position, Transform? parent = null)
    {
        var obj = SceneObject.Create(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // Without gravity the body stays where the test put it while Plan runs its frame, so exact
        // positions can be asserted.
        obj.AddComponent<RigidBody>().UseGravity = false;
        obj.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere(0.25f);
        return obj;
    }

    private static BlobShadows Plan(TestWorld world)
    {
        world.Frames(1);
        var shadows = new BlobShadows();
        shadows.Plan(world.Runtime.Rendering.Renderers);
        return shadows;
    }

    [Theory]
    // above the platform: on its top; beside it: on the ground; higher: lighter and wider
    [InlineData(0f, 3.5f, 3f)]
    [InlineData(6f, 3.5f, 0f)]
    [InlineData(6f, 0.4f, 0f)]
    public void A_moving_body_throws_one_shadow_on_the_nearest_upward_face_below_it(float x, float y, float surface)
    {
        // The platform ends at x 2, so a body at x 6 has only the ground at y 0 below it, even
        // when it floats above y 3.
        TestWorld world = Level();
        Body("Ball", new Vector3(x, y, 0));
        BlobShadows shadows = Plan(world);
        BlobShadow s = Assert.Single(shadows.Shadows.ToArray());
        Assert.Equal(surface + BlobShadows.Lift, s.Corner00.Y, 3);
        Assert.Equal(x, s.Point.X, 3);
        Assert.True(s.Normal.Y > 0.99f);
        // The subtracted term is about 0.303, so y 3.5 over the platform gives 0.197 and y 0.4
        // over the ground gives 0.097. One decimal is compared, and a negative result counts as 0.
        Assert.Equal(MathF.Max(0f, y - 0.25f * 0.7f * 1.7320508f - surface), s.Height, 1);
    }

    [Fact]
    public void A_shadow_spreads_and_fades_as_its_caster_rises_and_is_gone_high_up()
    {
        TestWorld world = Level();
        SceneObject ball = Body("Ball", new Vector3(6, 0.5f, 0));
        BlobShadow low = Assert.Single(Plan(world).Shadows.ToArray());
        // The move is straight up at x 6, clear of the platform, so height is the one thing that
        // differs between the two shadows.
        ball.Transform.Position = new Vector3(6, 4f, 0);
        BlobShadow high = Assert.Single(Plan(world).Shadows.ToArray());
        Assert.True(high.Alpha < low.Alpha);
        Assert.True(high.Corner10.X - high.Corner00.X > low.Corner10.X - low.Corner00.X);
        ball.Transform.Position = new Vector3(6, BlobShadows.FadeHeight + 2f, 0);
        Assert.Equal(0, Plan(world).Count);
    }

    [Fact]
    public void A_shadow_at_a_platform_edge_is_cut_to_the_face_instead_of_hanging_in_the_air()
    {
        TestWorld world = Level();
        Body("Ball", new Vector3(1.9f, 3.6f, 0));
        BlobShadow s = Assert.Single(Plan(world).Shadows.ToArray());
        // Takes the largest x of all four corners, so the check holds whichever corner lies
        // rightmost. The ball reaches 1.9 + 0.25 = 2.15, past the platform's edge at 2.
        float right = MathF.Max(MathF.Max(s.Corner00.X, s.Corner10.X), MathF.Max(s.Corner11.X, s.Corner01.X));
        Assert.Equal(2f, right, 3);
        // The rectangle's first texture axis runs along x on an upward face.
        Assert.True(s.UvMax.X < 1f && s.UvMin.X == 0f && s.UvMin.Y == 0f && s.UvMax.Y == 1f);
    }

    [Fact]
    public void A_shadow_caster_makes_its_bodies_one_shadow_spanning_them_and_no_body_makes_none()
    {
        TestWorld world = Level();
        var man = SceneObject.Create("Lying Man");
        man.AddComponent<ShadowCaster>();
        // The parts sit at x 5, 5.5, 6 and 6.5, so the one shadow has to reach beyond the first
        // and last centres.
        for (int i = 0; i < 4; i++) Body("Part " + i, new Vector3(5 + i * 0.5f, 0.3f, 0), man.Transform);
        BlobShadow s = Assert.Single(Plan(world).Shadows.ToArray());
        Assert.True(s.Corner00.X < 5f && s.Corner10.X > 6.5f);

        man.SetActive(false);
        Assert.Equal(0, Plan(world).Count);
    }

    [Fact]
    public void Static_and_see_through_things_cast_nothing_and_nothing_below_means_no_shadow()
    {
        var world = new TestWorld();
        Block("Lone Block", new Vector3(0, 0, 0), Vector3.One);
        Body("Ball Over Nothing", new Vector3(5, 3, 0));
        // The glass ball hovers over the block, so a surface is there to receive a shadow and its
        // alpha of 0.5 is what rules it out. The other ball, at x 5, has no surface below.
        SceneObject glass = Body("Glass Ball", new Vector3(0, 2, 0));
        glass.GetComponent<MeshRenderer>()!.Material = new Material(1, 1, 1, 0.5f);
        Assert.Equal(0, Plan(world).Count);
    }

    [Fact]
    public void Planning_a_frame_allocates_nothing_once_its_lists_have_grown()
    {
        TestWorld world = Level();
        for (int i = 0; i < 10; i++) Body("Ball " + i, new Vector3(-8 + i * 1.5f, 1 + i * 0.3f, 0));
        world.Frames(1);
        var shadows = new BlobShadows();
        // This first plan grows the lists outside the measured part; without it their growth would
        // be counted as allocation.
        shadows.Plan(world.Runtime.Rendering.Renderers);
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 50; i++) shadows.Plan(world.Runtime.Rendering.Renderers);
        });
        // Ten shadows show that the measured loop did real work and did not pass by planning
        // nothing.
        Assert.Equal(10, shadows.Count);
        Assert.Equal(0, allocated);
    }
}
