/*
 * Checks which contact calls reach scene objects, and how solid and trigger colliders affect
 * motion. A test builds its scene in the callback given to PhysicsWorld, runs it with Frames, and
 * then reads positions. Most tests also add ContactLog components after building and before the
 * first frame, so that no begin is missed. The counts in a log add up over the whole test, so a
 * later check includes what earlier steps brought about.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class ContactTests
{
    [Fact]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other()
    {
        SceneObject? upper = null, lower = null;
        var world = new PhysicsWorld(_ =>
        {
            // Set before the boxes are made, so the two layers are already apart when the first
            // step runs.
            PhysicsSettings.IgnoreLayerCollision(8, 9);
            PhysicsWorld.Ground();
            lower = PhysicsWorld.Box("Lower", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true, layer: 8);
            upper = PhysicsWorld.Box("Upper", new Vector3(0f, 2f, 0f), Vector3.One, body: true, layer: 9);
        });
        var log = upper!.AddComponent<ContactLog>();
        world.Frames(150);
        // Two unit boxes resting on the ground both have their centre at 0.5, so they end up in
        // the same place. Had they collided, the upper one would lie on the lower at about 1.5.
        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.55f); // fell through onto the ground
        Assert.InRange(lower!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, log.Begins(lower.GetComponent<Collider>()!));
        // Asked with the layers the other way round, since the setting must hold in both orders.
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void A_solid_contact_begins_once_with_a_point_on_both_surfaces_and_ends_when_lifted()
    {
        SceneObject? ground = null, box = null;
        var world = new PhysicsWorld(_ =>
        {
            ground = PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Box", new Vector3(0f, 1.5f, 0f), Vector3.One, body: true);
        });
        var boxLog = box!.AddComponent<ContactLog>();
        var groundLog = ground!.AddComponent<ContactLog>();
        world.Frames(150);
        Collider groundCollider = ground.GetComponent<Collider>()!, boxCollider = box.GetComponent<Collider>()!;
        // The box rests for many frames after landing, and still there is one begin on each side.
        Assert.Equal(1, boxLog.Begins(groundCollider));
        Assert.Equal(1, groundLog.Begins(boxCollider));
        // The first call logged is the begin, as seen from the box: ThisCollider is the log's own
        // side of the contact.
        Contact c = boxLog.Calls[0].Contact;
        Assert.Equal(boxCollider, c.ThisCollider);
        Assert.False(c.IsTrigger);
        // The box lands on a whole face, yet the contact gives a single point. That point may lie
        // anywhere under the box, hence the range of half its width and a little more for X.
        Assert.Equal(1, c.PointCount);
        Assert.InRange(c.Point.Y, -0.03f, 0.03f); // the ground's top is y = 0, the box's bottom lands there
        Assert.InRange(MathF.Abs(c.Point.X), 0f, 0.51f);
        Assert.True(c.Normal.Y > 0.9f, $"normal points from the ground to the box: {c.Normal}");
        // The same contact seen from the ground has its normal reversed: it points towards the
        // object that receives the call.
        Assert.True(groundLog.Calls[0].Contact.Normal.Y < -0.9f);
        Assert.Equal(0, boxLog.Ends(groundCollider));

        // Lifting the box to 5 parts the two at once. Two frames are enough to report the end and
        // far too few for the box to fall back and begin again.
        box.GetComponent<RigidBody>()!.Position = new Vector3(0f, 5f, 0f);
        world.Frames(2);
        Assert.Equal(1, boxLog.Ends(groundCollider));
        Assert.Equal(1, groundLog.Ends(boxCollider));
    }

    /// <summary>
    /// How the two are brought together: a visitor moved by its velocity, one moved by
    /// MovePosition, or a visitor with no body that the trigger itself passes over.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, StaticTrigger }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.StaticTrigger)]
    public void A_trigger_reports_enter_and_exit_once_each_with_the_other_collider(Mover mover)
    {
        SceneObject? trigger = null, visitor = null;
        var world = new PhysicsWorld(_ =>
        {
            trigger = PhysicsWorld.Box("Trigger", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f), body: mover == Mover.StaticTrigger ? false : false);
            trigger.GetComponent<Collider>()!.IsTrigger = true;
            visitor = PhysicsWorld.Ball("Visitor", new Vector3(-4f, 5f, 0f), 0.25f, body: mover != Mover.StaticTrigger);
            if (mover == Mover.StaticTrigger)
            {
                // A static visitor meets a trigger carried by a kinematic body.
                visitor.Transform.Position = Vector3.Zero;
                RigidBody.AddTo(trigger)!.IsKinematic = true;
            }
        });
        var triggerLog = trigger!.AddComponent<ContactLog>();
        var visitorLog = visitor!.AddComponent<ContactLog>();
        Collider visitorCollider = visitor.GetComponent<Collider>()!, triggerCollider = trigger.GetComponent<Collider>()!;
        RigidBody? body = visitor.GetComponent<RigidBody>();
        // The body is the visitor's, and is null for StaticTrigger. Gravity goes off because a
        // dynamic visitor would otherwise drop out of the trigger's height during the two seconds
        // of its flight.
        if (body != null)
        {
            body.UseGravity = false;
            body.IsKinematic = mover == Mover.Kinematic;
        }

        // Whichever of the two moves goes 4 or 5 units past the other on both sides, so the run
        // starts and ends with them well apart.
        Transform moving = mover == Mover.StaticTrigger ? trigger.Transform : visitor.Transform;
        Vector3 from = mover == Mover.StaticTrigger ? new Vector3(0f, 5f, 0f) : new Vector3(-4f, 5f, 0f);
        Vector3 through = mover == Mover.StaticTrigger ? new Vector3(0f, -5f, 0f) : new Vector3(4f, 5f, 0f);
        for (int i = 0; i <= 100; i++)
        {
            Vector3 p = Vector3.Lerp(from, through, i / 100f);
            // A kinematic body is given its next place, and a dynamic one a velocity of 8 / 2 = 4
            // units a second. Without a body on the visitor, the trigger's transform is moved
            // instead. All of this comes before the frame that acts on it.
            if (body is { IsKinematic: true }) body.MovePosition(p);
            else if (body != null) body.Velocity = (through - from) / 2f; // two seconds across
            else moving.Position = p;
            world.Frames(1);
            // Halfway, the centres about coincide. They overlap while less than 1 + 0.25 = 1.25
            // units apart along the path, so the begin must have come by now and the end must not.
            if (i == 50)
            {
                Assert.Equal(1, triggerLog.Begins(visitorCollider));
                Assert.Equal(0, triggerLog.Ends(visitorCollider));
            }
        }
        world.Frames(10);
        Assert.Equal(1, triggerLog.Begins(visitorCollider));
        Assert.Equal(1, triggerLog.Ends(visitorCollider));
        Assert.Equal(1, visitorLog.Begins(triggerCollider));
        Assert.Equal(1, visitorLog.Ends(triggerCollider));
        // TrueForAll also holds for an empty list; the counts above make sure that there were
        // calls to look at.
        Assert.True(triggerLog.Calls.TrueForAll(c => c.Contact.IsTrigger && c.Contact.PointCount == 0));
        Assert.InRange(visitor.Transform.Position.Y, mover == Mover.StaticTrigger ? -0.01f : 4.9f, mover == Mover.StaticTrigger ? 0.01f : 5.1f); // triggers do not push
    }

    [Fact]
    public void Two_triggers_meet_each_other()
    {
        SceneObject? a = null, b = null;
        var world = new PhysicsWorld(_ =>
        {
            a = PhysicsWorld.Ball("A", new Vector3(0f, 3f, 0f), 0.5f, body: false);
            a.GetComponent<Collider>()!.IsTrigger = true;
            b = PhysicsWorld.Ball("B", new Vector3(3f, 3f, 0f), 0.5f);
            b.GetComponent<Collider>()!.IsTrigger = true;
            b.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        var log = a!.AddComponent<ContactLog>();
        world.Frames(2);
        // The two balls have a radius of 0.5 and so touch when closer than 1 unit. They start 3
        // apart and are now put 0.5 apart.
        b!.Transform.Position = new Vector3(0.5f, 3f, 0f);
        world.Frames(2);
        Assert.Equal(1, log.Begins(b.GetComponent<Collider>()!));
    }

    [Fact]
    public void Deactivation_sends_no_end_and_reactivation_reports_a_new_begin()
    {
        SceneObject? trigger = null, box = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            trigger = PhysicsWorld.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
            trigger.GetComponent<Collider>()!.IsTrigger = true;
            box = PhysicsWorld.Box("Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        });
        var zoneLog = trigger!.AddComponent<ContactLog>();
        var boxLog = box!.AddComponent<ContactLog>();
        Collider boxCollider = box.GetComponent<Collider>()!;
        world.Frames(200); // long enough for the box to fall asleep inside the zone
        // A box that has come to rest, or fallen asleep, still counts as being inside: no end is
        // sent for it.
        Assert.Equal(1, zoneLog.Begins(boxCollider));
        Assert.Equal(0, zoneLog.Ends(boxCollider));

        // Neither side hears of an end when the zone goes off, so code that pairs begins with ends
        // cannot rely on one here.
        trigger.SetActive(false);
        world.Frames(5);
        Assert.Equal(0, zoneLog.Ends(boxCollider));
        Assert.Equal(0, boxLog.Ends(trigger.GetComponent<Collider>()!));

        trigger.SetActive(true);
        world.Frames(5);
        // The count is the total since the start: the first begin and the one after the zone came
        // back. The box has not moved in between.
        Assert.Equal(2, zoneLog.Begins(boxCollider));
        Assert.Equal(0, zoneLog.Ends(boxCollider));
    }

    [Fact]
    public void A_collider_switched_to_trigger_at_run_time_lets_bodies_through()
    {
        SceneObject? floor = null, ball = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            floor = PhysicsWorld.Box("Plank", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
            ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        });
        world.Frames(100);
        // The plank's top is at 2 + 0.1 = 2.1, and the ball's radius of 0.25 puts its centre at
        // 2.35.
        Assert.InRange(ball!.Transform.Position.Y, 2.3f, 2.4f);
        // The ball lies still on the plank by now, so the switch must also set it falling again.
        // It ends on the ground with its centre at 0.25.
        floor!.GetComponent<Collider>()!.IsTrigger = true;
        world.Frames(100);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Contacts_reach_the_body_object_of_a_child_collider()
    {
        SceneObject? root = null, ground = null;
        var world = new PhysicsWorld(_ =>
        {
            ground = PhysicsWorld.Ground();
            root = SceneObject.Create("Root");
            root.Transform.Position = new Vector3(0f, 2f, 0f);
            // The body is on the root, which has no collider of its own; the only shape is the
            // sphere on the child.
            RigidBody.AddTo(root);
            var foot = SceneObject.Create("Foot", root.Transform);
            foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            foot.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        var rootLog = root!.AddComponent<ContactLog>();
        var footLog = root.Transform.GetChild(0).SceneObject.AddComponent<ContactLog>();
        world.Frames(150);
        Collider groundCollider = ground!.GetComponent<Collider>()!;
        // One touch is reported to both objects: to the one holding the body and to the one
        // holding the collider.
        Assert.Equal(1, rootLog.Begins(groundCollider));
        Assert.Equal(1, footLog.Begins(groundCollider));
        // The compound body rests on its child's sphere: the root stays half a unit above the sphere's centre.
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.8f);
        Assert.Equal(root.GetComponent<RigidBody>(), root.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!.AttachedRigidBody);
    }
}
