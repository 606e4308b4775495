/*
 * Takes bodies, colliders and joints out of a stepped physics world and puts them back, then
 * checks what the simulation, the queries and the contact logs make of them. Each test builds its
 * scene through World, which also chooses whether bodies are kept while away, and then alternates
 * activation changes with world.Frames. Several checks run straight after a change with no frame
 * between, because the change must show at once and not at the next step. Expected distances
 * assume 0.02 s a step.
 */
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>
/// Bodies and colliders taken out of the world and put back, as pooled objects are (their object
/// deactivated and activated again): out of the world they meet nothing and no query finds them; back,
/// they take the pose and velocity they are given and collide at once, whether their simulation bodies are
/// kept while away or made again; either way, coming and going allocates nothing.
/// </summary>
public class BodyLifetimeTests
{
    /// <summary>A physics world whose disabled bodies are kept while away (or not).</summary>
    private static PhysicsWorld World(Action<Scene> build, bool keep = true)
    {
        var world = new PhysicsWorld(build);
        // Written once the scene is built, so it governs the departures a test makes afterwards.
        PhysicsSettings.KeepBodiesWhileAway = keep;
        return world;
    }

    /// <summary>
    /// Every bit is set, so a query that finds nothing cannot owe that to its mask.
    /// </summary>
    private const int All = ~0;

    public enum Away
    {
        /// <summary>Its own object deactivated (a pooled ball).</summary>
        Object,
        /// <summary>Its parent deactivated (a pooled piece under a holder).</summary>
        Parent,
        /// <summary>Its body and collider components disabled, the object left active.</summary>
        Components,
    }

    /// <summary>
    /// Coming back undoes leaving only if the same way is passed both times. Parent needs a ball
    /// that has a parent, and it switches whatever else hangs under that parent too.
    /// </summary>
    private static void SetAway(SceneObject ball, Away how, bool away)
    {
        switch (how)
        {
            case Away.Object: ball.SetActive(!away); break;
            case Away.Parent: ball.Transform.Parent!.SceneObject.SetActive(!away); break;
            default:
                ball.GetComponent<RigidBody>()!.Enabled = !away;
                ball.GetComponent<SphereCollider>()!.Enabled = !away;
                break;
        }
    }

    [Theory]
    [InlineData(Away.Object, true)]
    [InlineData(Away.Parent, true)]
    [InlineData(Away.Components, true)]
    [InlineData(Away.Object, false)]
    [InlineData(Away.Components, false)]
    public void A_body_out_of_the_world_meets_nothing_and_no_query_finds_it_and_comes_back_where_it_is_put(Away how, bool keep)
    {
        SceneObject ball = null!, dropped = null!;
        var world = World(_ =>
        {
            PhysicsWorld.Ground();
            var holder = SceneObject.Create("Holder");
            ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 3f, 0f), 0.5f);
            ball.Transform.SetParent(holder.Transform, keepWorld: true);
            dropped = PhysicsWorld.Box("Dropped", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 0.4f, 0.4f), body: true);
        }, keep);
        var body = ball.GetComponent<RigidBody>()!;
        // Without gravity the ball stays at height 3, where the rays and the overlap sphere look
        // for it.
        body.UseGravity = false;
        Collider ballCollider = ball.GetComponent<SphereCollider>()!;
        var droppedLog = dropped.AddComponent<ContactLog>();
        // The box hangs right above the ball, so it is put to sleep to keep it from falling until
        // the ball is away.
        dropped.GetComponent<RigidBody>()!.Sleep();
        world.Frames(2);
        int bodies = world.System.BodyCount;
        // Shows first that this ray does hit: it starts at x = -5 and meets the ball's near side
        // at -0.5, after 4.5 of its 10 units. Without this, the miss below would prove nothing.
        Assert.True(world.System.Raycast(new Vector3(-5f, 3f, 0f), Vector3.UnitX, 10f, All, out RaycastHit seen) && seen.Collider == ballCollider);

        body.Velocity = new Vector3(0.5f, 0f, 0f);
        SetAway(ball, how, away: true);
        Assert.False(ballCollider.IsInWorld);
        Assert.Equal(bodies - 1, world.System.BodyCount);
        Assert.False(world.System.Raycast(new Vector3(-5f, 3f, 0f), Vector3.UnitX, 10f, All, out _));
        var found = new List<Collider>();
        Assert.Equal(0, world.System.OverlapSphere(new Vector3(0f, 3f, 0f), 1f, All, found));

        // What falls through its place passes it by.
        dropped.GetComponent<RigidBody>()!.WakeUp();
        world.Frames(60);
        Assert.Equal(0, droppedLog.Begins(ballCollider));
        Assert.True(dropped.Transform.Position.Y < 0.5f, $"{dropped.Transform.Position}");

        // Back where the game puts it, turned and flying as it is told, colliding again at once.
        SetAway(ball, how, away: false);
        // The pose is set after the return and no frame runs before the ray below, so the query
        // has to see the new place without the help of a step.
        body.Position = new Vector3(-3f, 1.5f, 0f);
        body.Rotation = Rotation.Euler(new Vector3(0f, 0f, 30f));
        // Differs from the velocity the ball left with, so a stale one would fail the check below.
        body.Velocity = new Vector3(0f, -5f, 0f);
        Assert.True(ballCollider.IsInWorld);
        Assert.Equal(bodies, world.System.BodyCount);
        // The ball now spans x from -3.5 to -2.5, so the ray from -8 reaches it after 4.5 units.
        Assert.True(world.System.Raycast(new Vector3(-8f, 1.5f, 0f), Vector3.UnitX, 10f, All, out RaycastHit back) && back.Collider == ballCollider);
        Assert.Equal(-5f, body.Velocity.Y, 3);
        world.Frames(1);
        Assert.Equal(-3f, ball.Transform.Position.X, 3);
        // One step at 5 m/s down covers 0.1, from 1.5 to 1.4. A return that lost the velocity or
        // waited a step would still show 1.5.
        Assert.Equal(1.5f - 5f * 0.02f, ball.Transform.Position.Y, 3);
        world.Frames(60);
        // On the ground, not through it.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_put_back_without_a_new_pose_keeps_the_pose_and_velocity_it_left_with()
    {
        SceneObject ball = null!;
        var world = World(_ => ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 3f, 0f), 0.5f));
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 2f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 3f);
        world.Frames(5);
        // The values to compare are read just before leaving, so whatever the five steps did to
        // them does not matter.
        Vector3 at = ball.Transform.Position;
        Quaternion turned = ball.Transform.Rotation;
        Vector3 velocity = body.Velocity, spin = body.AngularVelocity;
        ball.SetActive(false);
        // Were the ball still simulated, 30 steps at about (1, 2, 0) m/s would carry it some 0.6
        // along x and 1.2 up, far outside the comparison.
        world.Frames(30);
        ball.SetActive(true);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(spin, body.AngularVelocity);
        world.Frames(1);
        // Equal velocities alone could be stored numbers; one step shows that the simulation
        // really moves the ball by them, about 0.02 along x and 0.04 up.
        Assert.True(Vector3.Distance(at + velocity * 0.02f, ball.Transform.Position) < 1e-5f, $"{ball.Transform.Position}");
        // At 3 rad/s a step turns the ball about 0.06 rad, or 3.4 degrees, well over the 1 degree
        // asked for.
        Assert.True(Ragblade.Engine.Math.Rotation.Angle(turned, ball.Transform.Rotation) > 1f, "it did not turn on");
    }

    [Fact]
    public void A_body_put_back_flying_fast_at_a_thin_wall_close_by_does_not_pass_it()
    {
        SceneObject ball = null!;
        var world = World(_ =>
        {
            PhysicsWorld.Box("Wall", Vector3.Zero, new Vector3(0.2f, 6f, 6f));
            ball = PhysicsWorld.Ball("Ball", new Vector3(-5f, 0f, 0f), 0.1f);
            PhysicsWorld.Ground();
        });
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        world.Frames(2);
        ball.SetActive(false);
        world.Frames(2);
        ball.SetActive(true);
        body.Position = new Vector3(-0.6f, 0f, 0f);
        // At 60 m/s a step covers 1.2 m, so from x = -0.6 the ball would land at 0.6, beyond a
        // wall that reaches only from -0.1 to 0.1. Testing positions at the ends of steps alone
        // would miss the wall, and here the ball has only just come back.
        body.Velocity = new Vector3(60f, 0f, 0f);
        for (int i = 0; i < 10; i++)
        {
            world.Frames(1);
            // Checked after every frame, so a ball that crossed and later returned would still be
            // caught.
            Assert.True(ball.Transform.Position.X < 0f, $"passed the wall at frame {i}: {ball.Transform.Position}");
        }
    }

    [Fact]
    public void A_jointed_body_out_of_the_world_lets_its_partner_go_and_holds_it_again_when_back()
    {
        SceneObject anchor = null!, weight = null!;
        var world = World(_ =>
        {
            PhysicsWorld.Ground();
            anchor = PhysicsWorld.Box("Anchor", new Vector3(0f, 5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), body: true);
            anchor.GetComponent<RigidBody>()!.IsKinematic = true;
            weight = PhysicsWorld.Box("Weight", new Vector3(0f, 4f, 0f), new Vector3(0.3f, 0.3f, 0.3f), body: true);
            // The joint sits on the weight, but it is the anchor that leaves, so the component
            // under test stays active while its partner is gone.
            weight.AddComponent<FixedJoint>().ConnectedBody = anchor.GetComponent<RigidBody>();
        });
        var joint = weight.GetComponent<FixedJoint>()!;
        world.Frames(20);
        Assert.Equal(4f, weight.Transform.Position.Y, 2);
        anchor.SetActive(false);
        world.Frames(30);
        Assert.True(weight.Transform.Position.Y < 3f, $"still held at {weight.Transform.Position}");
        Assert.False(joint.IsConnected);

        // The weight is put back in its first place and its fall is stopped before the anchor
        // returns. The height checked at the end then tells whether the joint holds, not whether
        // it can haul back a falling weight.
        weight.GetComponent<RigidBody>()!.Position = new Vector3(0f, 4f, 0f);
        weight.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        anchor.SetActive(true);
        world.Frames(30);
        Assert.True(joint.IsConnected);
        Assert.Equal(4f, weight.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_static_trigger_put_back_meets_a_sleeping_body_inside_it_whether_or_not_a_step_ran_meanwhile()
    {
        SceneObject zone = null!, box = null!;
        var world = World(_ =>
        {
            PhysicsWorld.Ground();
            zone = PhysicsWorld.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
            zone.GetComponent<Collider>()!.IsTrigger = true;
            box = PhysicsWorld.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        });
        var log = zone.AddComponent<ContactLog>();
        Collider boxCollider = box.GetComponent<Collider>()!;
        // Long enough for the box to settle and fall asleep, which the next check makes sure of;
        // an awake box would not test the case.
        world.Frames(200);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(1, log.Begins(boxCollider));
        // With 3 the world steps while the zone is gone. With 0 the zone leaves and returns
        // between two steps, so no step sees it missing, and the meeting must still be reported
        // anew.
        foreach (int stepsAway in new[] { 3, 0 })
        {
            int begins = log.Begins(boxCollider);
            zone.SetActive(false);
            world.Frames(stepsAway);
            zone.SetActive(true);
            world.Frames(3);
            // One new begin for each return, so the count goes from 1 to 2 to 3. A higher count
            // would mean the same meeting was reported twice.
            Assert.Equal(begins + 1, log.Begins(boxCollider));
            Assert.True(box.GetComponent<RigidBody>()!.IsSleeping, "the box was woken");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_pooled_bodies_and_static_colliders_out_and_back_allocates_nothing(bool keep)
    {
        SceneObject ball = null!, zone = null!, piece = null!;
        var world = World(_ =>
        {
            PhysicsWorld.Ground();
            ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 3f, 0f), 0.3f);
            zone = PhysicsWorld.Box("Zone", new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
            zone.GetComponent<Collider>()!.IsTrigger = true;
            // A body made of a child's collider, as cut pieces are.
            piece = SceneObject.Create("Piece");
            piece.Transform.Position = new Vector3(-2f, 2f, 0f);
            RigidBody.AddTo(piece);
            var part = SceneObject.Create("Part");
            part.Transform.SetParent(piece.Transform, keepWorld: false);
            part.AddComponent<CapsuleCollider>();
            // The world steps while they are away (as it does with the hero in it), so kept bodies wake.
            PhysicsWorld.Box("Resting", new Vector3(5f, 0.5f, 0f), Vector3.One, body: true);
        }, keep);
        var body = ball.GetComponent<RigidBody>()!;
        // One round of leaving, stepping, returning and being thrown. Poses and velocity are set
        // again each time so that rounds start alike. The zone leaves only when i divides by 3, so
        // the ball also meets a zone that stayed.
        void Cycle(int i)
        {
            ball.SetActive(false);
            piece.SetActive(false);
            if (i % 3 == 0) zone.SetActive(false);
            world.Frames(2);
            ball.SetActive(true);
            piece.SetActive(true);
            zone.SetActive(true);
            body.Position = new Vector3(0f, 3f, 0f);
            body.Velocity = new Vector3(1f, -4f, 0f);
            piece.GetComponent<RigidBody>()!.Position = new Vector3(-2f, 2f, 0f);
            // Thrown at the zone and the ground, so contacts begin and end too.
            world.Frames(25);
        }
        // The warm-up lets the simulation's own sets and pools grow to what the comings and goings need.
        for (int i = 0; i < 100; i++) Cycle(i);
        var each = new List<long>();
        // Each round is measured by itself, so the failure message can tell a single late growth
        // from a steady leak. The lambda is made before During is entered and the list grows after
        // it returns.
        for (int i = 0; i < 20; i++) each.Add(Allocations.During(() => Cycle(i)));
        long allocated = each.Sum();
        Assert.True(allocated == 0, $"{allocated} bytes over 20 comings and goings: {string.Join(", ", each)}");
    }

    [Fact]
    public void A_kept_shape_that_comes_back_under_another_body_or_none_belongs_to_that_body_alone()
    {
        SceneObject first = null!, second = null!, part = null!;
        var world = World(_ =>
        {
            first = PhysicsWorld.Box("First", new Vector3(-3f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), body: true);
            second = PhysicsWorld.Box("Second", new Vector3(3f, 3f, 0f), new Vector3(0.4f, 0.4f, 0.4f), body: true);
            part = SceneObject.Create("Part");
            part.Transform.SetParent(first.Transform, keepWorld: false);
            // One unit below the box's centre, so the part and the box (half sizes 0.15 and 0.2)
            // do not overlap.
            part.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        });
        // Nothing may fall, so the bodies stay apart while the part changes hands.
        foreach (SceneObject o in new[] { first, second }) o.GetComponent<RigidBody>()!.UseGravity = false;
        var collider = part.GetComponent<BoxCollider>()!;
        world.Frames(1);
        Assert.Same(first.GetComponent<RigidBody>(), collider.AttachedRigidBody);
        // Held on to so that the loop can prove this very shape comes back. A fresh shape would
        // get its body anew and could not show a stale one.
        ColliderShape shape = collider.Shape!;

        // The pair filter reads the body from the shape: it must follow the collider wherever it comes back.
        foreach (SceneObject? holder in new[] { null, second })
        {
            collider.Enabled = false;
            // The parent changes while the collider is disabled, so the new body has to be found
            // when it is enabled again. A null holder leaves the part without a parent, and both
            // body checks below then expect null.
            part.Transform.SetParent(holder?.Transform, keepWorld: true);
            collider.Enabled = true;
            world.Frames(1);
            Assert.Same(shape, collider.Shape);
            Assert.Same(holder?.GetComponent<RigidBody>(), collider.AttachedRigidBody);
            Assert.Same(collider.AttachedRigidBody, collider.Shape!.Body);
        }
    }
}
