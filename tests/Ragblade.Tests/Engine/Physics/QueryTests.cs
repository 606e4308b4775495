/*
 * Checks ray casts and sphere overlaps: layer masks, distance limits, triggers, bad input,
 * allocation and bodies moved by hand. Most tests use Row, which lines up two boxes and a trigger
 * ball on the x axis so that expected distances can be worked out by hand. The queries are static
 * calls, and so is the QueriesHitTriggers setting that some tests change before asking. The alias
 * is needed because the plain name Physics would resolve to this test namespace.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using PhysicsQueries = Ragblade.Engine.Physics.Physics;

namespace Ragblade.Tests.Engine.Physics;

public class QueryTests
{
    /// <summary>
    /// Seen from the origin along +x, the surfaces are met at 0.5 (Zone, 1 - 0.5), 2.5 (Near, 3 -
    /// 0.5) and 7.5 (Far, 8 - 0.5). Near is on layer 13, the other two on layer 4, and a mask
    /// selects a layer by the bit 1 &lt;&lt; layer.
    /// </summary>
    private static PhysicsWorld Row(out SceneObject near, out SceneObject far, out SceneObject zone)
    {
        SceneObject? n = null, f = null, z = null;
        var world = new PhysicsWorld(_ =>
        {
            n = PhysicsWorld.Box("Near", new Vector3(3f, 0f, 0f), Vector3.One, layer: 13);
            f = PhysicsWorld.Box("Far", new Vector3(8f, 0f, 0f), Vector3.One, layer: 4);
            z = PhysicsWorld.Ball("Zone", new Vector3(1f, 0f, 0f), 0.5f, body: false, layer: 4);
            z.GetComponent<Collider>()!.IsTrigger = true;
        });
        world.Frames(1);
        near = n!; far = f!; zone = z!;
        return world;
    }

    /// <summary>
    /// Mask -1 has all bits set. The limits 2.4 and 2.6 lie on either side of Near's face at 2.5,
    /// and 1 &lt;&lt; 5 selects a layer that holds nothing.
    /// </summary>
    [Theory]
    // mask, max distance, hit triggers, expected object (null: no hit), expected distance
    [InlineData(-1, 100f, false, "Near", 2.5f)]
    [InlineData(-1, 100f, true, "Zone", 0.5f)]
    [InlineData(1 << 4, 100f, false, "Far", 7.5f)]
    [InlineData(1 << 13, 100f, true, "Near", 2.5f)]
    [InlineData(1 << 13, 2.4f, false, null, 0f)]
    [InlineData(1 << 13, 2.6f, false, "Near", 2.5f)]
    [InlineData(1 << 5, 100f, true, null, 0f)]
    public void A_ray_hits_the_first_collider_on_its_mask_within_its_distance(int mask, float maxDistance, bool hitTriggers, string? expected, float distance)
    {
        var world = Row(out _, out _, out _);
        PhysicsQueries.QueriesHitTriggers = hitTriggers;
        // The direction has length 2 on purpose: distances must come back in world units, not in
        // multiples of the direction.
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), maxDistance, mask, out RaycastHit result);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, result.Collider.Name);
        Assert.Equal(distance, result.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), result.Point);
        // The normal points back against the ray, out of the face it met.
        Assert.Equal(-1f, result.Normal.X, 3);
        Assert.Equal(result.Collider.SceneObject.Layer, result.Layer);
    }

    [Fact]
    public void A_collider_that_contains_the_origin_is_not_hit()
    {
        var world = Row(out _, out _, out _);
        PhysicsQueries.QueriesHitTriggers = false;
        // The ray starts at Near's centre, so Near is passed over and Far is the first hit. With a
        // mask for layer 13 alone, nothing is left to hit.
        Assert.True(PhysicsQueries.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, 100f, -1, out RaycastHit hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(PhysicsQueries.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, 100f, 1 << 13, out _));
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        var world = Row(out _, out _, out _);
        // A zero direction, a NaN direction and a zero distance each give false instead of
        // throwing, while an infinite distance is a valid limit.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.Zero, 100f, -1, out _));
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), 100f, -1, out _));
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 0f, -1, out _));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, -1, out _));
    }

    [Fact]
    public void A_sphere_overlap_lists_the_colliders_it_touches_on_its_mask()
    {
        var world = Row(out SceneObject near, out _, out SceneObject zone);
        var results = new List<Collider>();
        // Near's face at 2.5 and Zone's edge at 1.5 are both 0.5 from the centre at 2, within the
        // radius of 0.6; Far is 5.5 away.
        Assert.Equal(2, PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.6f, -1, results));
        Assert.Contains(near.GetComponent<Collider>()!, results);
        Assert.Contains(zone.GetComponent<Collider>()!, results);

        // The same list is used again and its first entry is read, so results of the earlier call
        // must not stay in front.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.6f, 1 << 13, results));
        Assert.Equal(near.GetComponent<Collider>(), results[0]);

        // A sphere that reaches 0.45 towards a box 0.5 away touches nothing.
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.45f, 1 << 13, results));
        PhysicsQueries.QueriesHitTriggers = false;
        // The mask still admits both, but the trigger is now left out, so only Near counts.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.6f, -1, results));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var world = Row(out _, out _, out _);
        var results = new List<Collider>(8);
        // One call of each query first keeps one-time costs out of the measurement. The list has
        // room for 8, more than the two matches, so it need not grow.
        PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 100f, -1, out _);
        PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.6f, -1, results);
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 100f, -1, out _);
                PhysicsQueries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.6f, -1, results);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_placed_by_hand_is_found_where_it_was_put_before_the_next_step(bool turned)
    {
        SceneObject? b = null;
        var world = new PhysicsWorld(_ => b = PhysicsWorld.Ball("Ball", new Vector3(20f, 0f, 0f), 0.5f));
        world.Frames(1);
        RigidBody body = b!.GetComponent<RigidBody>()!;
        // Gravity and speed are cleared so that the body stays exactly where it is put next.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Position = new Vector3(3f, 0f, 0f);
        // Turning the body after placing it must not lose the new position or shift the centre of
        // mass.
        if (turned) body.Rotation = Ragblade.Engine.Math.Rotation.Euler(0f, 0f, 90f);

        // No frame has run since the body was placed, so the queries themselves must see the new
        // pose.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 100f, -1, out RaycastHit hit));
        Assert.Equal("Ball", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        var results = new List<Collider>();
        // The centres are 0.8 apart and the radii add up to 0.9, so the spheres touch; the second
        // overlap shows that nothing is left at the old place.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(3f, 0.8f, 0f), 0.4f, -1, results));
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(20f, 0f, 0f), 0.6f, -1, results));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), body.WorldCenterOfMass) < 1e-5f);

        // Moved again before the step, it steps from the last place it was put.
        body.Position = new Vector3(4f, 0f, 0f);
        world.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), body.Position) < 0.01f, $"at {body.Position}");
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 100f, -1, out hit));
        // The surface is at 4 - 0.5 = 3.5, checked to two decimals because a step has run in
        // between.
        Assert.Equal(3.5f, hit.Distance, 2);
    }
}
