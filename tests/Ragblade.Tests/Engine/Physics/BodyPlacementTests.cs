using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>Bodies set by hand every step, as driven bones are: their inertia turns with them, their contacts stay and, turned as a motion, they spin as they are turned.</summary>
public class BodyPlacementTests
{
    [Fact]
    public void A_body_turned_by_hand_answers_a_torque_as_a_body_built_turned()
    {
        Quaternion quarter = Rotation.Euler(0f, 0f, 90f);
        SceneObject? turnedByHand = null, builtTurned = null, upright = null;
        var world = new PhysicsWorld(_ =>
        {
            // A long bar is easy to spin about its length and hard to spin end over end.
            turnedByHand = PhysicsWorld.Box("Turned by hand", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 2f, 0.4f), body: true);
            builtTurned = PhysicsWorld.Box("Built turned", new Vector3(5f, 5f, 0f), new Vector3(0.2f, 2f, 0.4f), body: true);
            builtTurned.Transform.Rotation = quarter;
            upright = PhysicsWorld.Box("Upright", new Vector3(10f, 5f, 0f), new Vector3(0.2f, 2f, 0.4f), body: true);
        });
        RigidBody[] bodies = { turnedByHand!.GetComponent<RigidBody>()!, builtTurned!.GetComponent<RigidBody>()!, upright!.GetComponent<RigidBody>()! };
        foreach (RigidBody b in bodies) b.UseGravity = false;
        world.Frames(2);
        Assert.False(bodies[0].IsSleeping);

        bodies[0].Rotation = quarter;
        var torque = new Vector3(0.3f, 1f, 0.2f);
        foreach (RigidBody b in bodies) b.AddTorque(torque);
        world.Frames(1);

        Vector3 byHand = bodies[0].AngularVelocity, built = bodies[1].AngularVelocity, notTurned = bodies[2].AngularVelocity;
        Assert.True(Vector3.Distance(byHand, built) < 1e-3f * built.Length(), $"turned by hand {byHand}, built turned {built}");
        // The check can fail: the same torque on the unturned bar gives another spin.
        Assert.True(Vector3.Distance(notTurned, built) > 0.2f * built.Length(), $"upright {notTurned}, built turned {built}");
        Assert.True(Rotation.Angle(bodies[0].Rotation, quarter) < 2f);
    }

    [Fact]
    public void A_body_placed_every_step_stays_touching_the_ground_and_stands_still()
    {
        SceneObject? box = null, ground = null;
        var world = new PhysicsWorld(_ =>
        {
            ground = PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), body: true, mass: 10f);
        });
        RigidBody body = box!.GetComponent<RigidBody>()!;
        ContactLog log = box.AddComponent<ContactLog>();
        Collider floor = ground!.GetComponent<Collider>()!;
        world.Frames(30);
        Assert.Equal(1, log.Begins(floor));
        Assert.NotEmpty(body.Body!.Contacts);

        float lowest = float.MaxValue, highest = float.MinValue, fastest = 0f;
        for (int frame = 0; frame < 100; frame++)
        {
            // Driven as a bone is: put back upright where it stands, every step.
            body.Rotation = Quaternion.Identity;
            body.Position = new Vector3(0f, box.Transform.Position.Y, 0f);
            world.Frames(1);
            Assert.NotEmpty(body.Body!.Contacts);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
            highest = MathF.Max(highest, box.Transform.Position.Y);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.Equal(1, log.Begins(floor));
        Assert.Equal(0, log.Ends(floor));
        Assert.True(highest - lowest < 2e-3f, $"it bobbed between {lowest} and {highest}");
        Assert.True(fastest < 0.05f, $"it moved at up to {fastest} m/s");
        Assert.InRange(lowest, 0.48f, 0.51f);
        Assert.False(body.IsSleeping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hanging_bar_held_turned_by_hand_gathers_no_spin_when_turned_as_a_motion(bool asMotion)
    {
        // A bar hanging from a joint at its top, its transform's origin at the joint, as a limb is.
        SceneObject? bar = null;
        var world = new PhysicsWorld(_ =>
        {
            var holder = SceneObject.Create("Holder");
            holder.Transform.Position = new Vector3(0f, 5f, 0f);
            RigidBody.AddTo(holder)!.IsKinematic = true;
            bar = SceneObject.Create("Bar");
            bar.Transform.Position = new Vector3(0f, 5f, 0f);
            RigidBody.AddTo(bar)!.Mass = 2f;
            BoxCollider box = bar.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.1f, 0.6f, 0.1f);
            box.Center = new Vector3(0f, -0.3f, 0f);
            CharacterJoint joint = holder.AddComponent<CharacterJoint>();
            joint.Axis = new Vector3(0f, -1f, 0f);
            joint.Swing1Limit = joint.Swing2Limit = 90f;
            joint.ConnectedBody = bar.GetComponent<RigidBody>();
        });
        RigidBody body = bar!.GetComponent<RigidBody>()!;
        body.AngularDamping = 3f;
        Quaternion held = Rotation.Euler(0f, 0f, 40f);
        float fastest = 0f;
        for (int frame = 0; frame < 100; frame++)
        {
            // Gravity swings it down each step; it is put back at 40 degrees, as a bone is put back on its animation.
            if (asMotion) body.TurnTo(held);
            else body.Rotation = held;
            world.Frames(1);
            if (frame >= 50) fastest = MathF.Max(fastest, body.AngularVelocity.Length());
        }
        Assert.True(Vector3.Distance(bar.Transform.Position, new Vector3(0f, 5f, 0f)) < 0.02f, $"the bar left its joint: {bar.Transform.Position}");
        // Set as a jump, the fall it is put back out of piles up into a spin that never shows; turned as a motion, it has only one step's fall.
        if (asMotion) Assert.True(fastest < 1f, $"it spins at {fastest} rad/s");
        else Assert.True(fastest > 3f, $"it spins at only {fastest} rad/s");
    }

    [Fact]
    public void A_body_turned_by_hand_at_a_steady_rate_spins_at_that_rate_and_keeps_it_when_let_go()
    {
        SceneObject? bar = null;
        var world = new PhysicsWorld(_ => bar = PhysicsWorld.Box("Bar", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), body: true));
        RigidBody body = bar!.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.AngularDamping = 0f;
        world.Frames(1);
        float degreesPerStep = 2f;
        for (int frame = 1; frame <= 20; frame++)
        {
            body.TurnTo(Rotation.Euler(0f, 0f, degreesPerStep * frame));
            world.Frames(1);
        }
        var expected = new Vector3(0f, 0f, degreesPerStep * MathF.PI / 180f / 0.02f);
        Assert.True(Vector3.Distance(body.AngularVelocity, expected) < 0.02f * expected.Length(), $"spin {body.AngularVelocity}, turned at {expected}");
        float before = Rotation.Angle(Quaternion.Identity, bar.Transform.Rotation);
        world.Frames(10);
        float after = Rotation.Angle(Quaternion.Identity, bar.Transform.Rotation);
        Assert.InRange(after - before, 10f * degreesPerStep * 0.95f, 10f * degreesPerStep * 1.05f);
    }
}
