/*
 * Checks how CollisionObject hands engine contacts to OnCollision, and how Destroyer treats what
 * crosses a trigger. Each test builds its objects in the PhysicsWorld callback, adds the component
 * under test to one of them afterwards, then steps frames. Objects are moved by writing their
 * transforms, so it is the frames run after a move that bring the enter or exit being checked.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine.Physics;

namespace Ragblade.Tests.Game.level;

public class CollisionObjectTests
{
    private sealed class Recorder : CollisionObject
    {
        /// <summary>
        /// Kept in order of arrival, so index 0 is the first contact and ^1 the latest.
        /// </summary>
        public readonly List<(Collider Other, bool Enter, Vector3 Point)> Calls = new();
        protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint) => Calls.Add((collider, enter, collisionPoint));
    }

    [Fact]
    public void Solid_and_trigger_contacts_give_the_same_collider_and_enter_but_their_own_points()
    {
        SceneObject? ball = null, floor = null, zone = null;
        var world = new PhysicsWorld(_ =>
        {
            // Centred at -0.5 and 1 high, the floor has its top at y = 0, which tells a contact
            // point from the centre.
            floor = PhysicsWorld.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            zone = PhysicsWorld.Box("Zone", new Vector3(0, 3, 5), new Vector3(2, 2, 2));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            ball = PhysicsWorld.Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        });
        var onFloor = floor!.AddComponent<Recorder>();
        var onZone = zone!.AddComponent<Recorder>();
        Collider ballCollider = ball!.GetComponent<Collider>()!;
        world.Frames(100);

        Assert.NotEmpty(onFloor.Calls);
        (Collider other, bool enter, Vector3 point) = onFloor.Calls[0];
        Assert.Same(ballCollider, other);
        Assert.True(enter);
        Assert.InRange(point.Y, -0.05f, 0.05f); // the floor's top, not the floor's centre
        Assert.NotEqual(floor.Transform.Position, point);

        // Lift the ball through the trigger zone and out again.
        ball.Transform.Position = new Vector3(0, 3, 5);
        // The zone spans y 2 to 4 and z 4 to 6; clearing the velocity keeps leftover motion from
        // carrying the ball out early.
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        world.Frames(2);
        ball.Transform.Position = new Vector3(0, 3, 12);
        world.Frames(2);
        Assert.Equal((ballCollider, false), (onFloor.Calls[^1].Other, onFloor.Calls[^1].Enter)); // lifted off the floor
        Assert.Equal(2, onZone.Calls.Count);
        // A trigger contact has no touching surface, so the zone's own position is expected as the
        // point, on enter and exit alike.
        Assert.Equal((ballCollider, true, zone.Transform.Position), onZone.Calls[0]);
        Assert.Equal((ballCollider, false, zone.Transform.Position), onZone.Calls[1]);
    }

    [Fact]
    public void A_kill_zone_destroys_what_enters_it_and_what_leaves_it()
    {
        SceneObject? faller = null, leaver = null, zone = null;
        var world = new PhysicsWorld(_ =>
        {
            zone = PhysicsWorld.Box("Kill Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            faller = PhysicsWorld.Ball("Faller", new Vector3(0, 3, 0), 0.3f);
        });
        zone!.AddComponent<Destroyer>();
        world.Frames(80);
        Assert.True(faller!.IsDestroyed);

        // A kinematic body already inside when the zone starts listening, then moved out by script.
        leaver = PhysicsWorld.Ball("Leaver", new Vector3(1, 0, 0), 0.3f);
        leaver.GetComponent<RigidBody>()!.IsKinematic = true;
        // Switched off so that the ball's arrival goes unheard; an enter would destroy it before
        // it could leave.
        zone.GetComponent<Destroyer>()!.Enabled = false;
        world.Frames(3);
        zone.GetComponent<Destroyer>()!.Enabled = true;
        leaver.Transform.Position = new Vector3(10, 0, 0);
        world.Frames(3);
        Assert.True(leaver.IsDestroyed);
    }
}
