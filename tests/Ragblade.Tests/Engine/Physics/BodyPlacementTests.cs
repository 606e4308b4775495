using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>Bodies set by hand every step, as driven bones are: their inertia turns with them and their contacts stay.</summary>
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
}
