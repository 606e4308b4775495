/*
 * Runs a crowded scene through the physics step and checks that it settles into allocating
 * nothing, keeps finite poses at short and long steps, repeats exactly and refuses bad input. Busy
 * builds the scene inside the PhysicsWorld callback: ground, a trigger zone, six falling boxes and
 * a jointed box that Pusher drives. The tests then advance it with Frames and read poses through
 * the list Busy hands out, which leaves out the ground, the zone and the anchor.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class PhysicsStepTests
{
    private sealed class Pusher : Component
    {
        public RigidBody Body = null!;
        private int _steps;
        protected internal override void OnPhysicsStep()
        {
            _steps++;
            // The push flips by step count, not by time: +40 for steps 1 to 24, -40 for 25 to 49,
            // then +40 again, so the joint keeps working.
            Body.AddForce(new Vector3((_steps / 25) % 2 == 0 ? 40f : -40f, 0f, 0f));
        }
    }

    private static PhysicsWorld Busy(out List<SceneObject> bodies, float frameTime = 0.02f, float step = 0.02f)
    {
        var list = new List<SceneObject>();
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            var zone = PhysicsWorld.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
            zone.GetComponent<Collider>()!.IsTrigger = true;
            zone.AddComponent<ContactLog>();
            for (int i = 0; i < 6; i++)
            {
                // Box i starts at x = -2 + 0.7i and y = 0.5 + 1.1i, so the 0.5 wide boxes begin
                // apart and land one after another within the zone's footprint.
                var box = PhysicsWorld.Box("Box" + i, new Vector3(i * 0.7f - 2f, 0.5f + i * 1.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true, mass: 10f);
                list.Add(box);
            }
            var swinging = PhysicsWorld.Box("Swing", new Vector3(5f, 3f, 0f), new Vector3(0.2f, 1f, 0.2f), body: true);
            var anchor = SceneObject.Create("Anchor");
            anchor.Transform.Position = new Vector3(5f, 3.5f, 0f);
            RigidBody.AddTo(anchor)!.IsKinematic = true;
            anchor.AddComponent<CharacterJoint>().ConnectedBody = swinging.GetComponent<RigidBody>();
            var pusher = swinging.AddComponent<Pusher>();
            pusher.Body = swinging.GetComponent<RigidBody>()!;
            list.Add(swinging);
        }, frameTime, step);
        bodies = list;
        return world;
    }

    [Fact]
    public void A_busy_step_allocates_nothing_once_running()
    {
        var world = Busy(out _);
        // Buffers that grow and code that runs for the first time may allocate, so 300 frames pass
        // before the measured 100.
        world.Frames(300);
        long allocated = Allocations.During(() => world.Frames(100));
        Assert.True(allocated == 0, $"{allocated} bytes in 100 frames");
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.04f)]
    public void Step_lengths_at_both_ends_keep_every_pose_finite_and_above_ground(float step)
    {
        // A 0.04 s frame is 40 step lengths at 0.001 and a single one at 0.04; 150 frames cover 6
        // s either way.
        var world = Busy(out List<SceneObject> bodies, frameTime: 0.04f, step: step);
        for (int f = 0; f < 150; f++)
        {
            world.Frames(1);
            foreach (SceneObject b in bodies)
            {
                PhysicsWorld.AssertFinite(b.Transform.Position);
                PhysicsWorld.AssertFinite(b.GetComponent<RigidBody>()!.Velocity);
                Assert.True(b.Transform.Position.Y > 0f, $"{b.Name} under the ground: {b.Transform.Position}");
            }
        }
    }

    [Fact]
    public void The_same_run_gives_the_same_poses()
    {
        Vector3 Run()
        {
            var world = Busy(out List<SceneObject> bodies);
            world.Frames(120);
            Vector3 sum = Vector3.Zero;
            foreach (SceneObject b in bodies) sum += b.Transform.Position;
            return sum;
        }
        // Each call builds a new world, and the summed positions are compared without a tolerance,
        // so the smallest drift between runs fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Non_finite_inputs_are_refused()
    {
        SceneObject? ball = null;
        var world = new PhysicsWorld(_ => ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 3f, 0f), 0.5f));
        var body = ball!.GetComponent<RigidBody>()!;
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(0f, float.PositiveInfinity, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // Refused values must leave no trace in the body, so it is stepped afterwards and its
        // position checked.
        world.Frames(10);
        PhysicsWorld.AssertFinite(ball.Transform.Position);
    }
}
