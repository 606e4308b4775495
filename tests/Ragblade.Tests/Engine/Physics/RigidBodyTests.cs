/*
 * Checks how a rigid body behaves through its public members: falling and resting, following
 * transforms, force modes, damping, sleep and not passing through thin walls. Each test builds its
 * own PhysicsWorld, catches the object in the build callback, sets up the body and then steps with
 * Frames. Settings and pushes made between frames take effect in the next step. The wall tests
 * look at the position after every frame, because a body that passed through would otherwise be
 * noticed only at the end, if at all.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_ground()
    {
        SceneObject? box = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Box", new Vector3(0f, 3f, 0f), Vector3.One, body: true, mass: 70f);
        });
        var body = box!.GetComponent<RigidBody>()!;
        world.Frames(10);
        Assert.True(box.Transform.Position.Y < 3f, "it falls");
        // With the first 10 frames this makes 5 s, ample for a 3 m drop. A unit box rests with its
        // centre at 0.5, and the range leaves 0.05 either way for contact softness.
        world.Frames(240);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.Equal(70f, body.Mass);
        PhysicsWorld.AssertFinite(box.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_the_body_writes_back()
    {
        SceneObject? box = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        });
        world.Frames(30);
        box!.Transform.Position = new Vector3(5f, 4f, 0f);
        // A single frame must take the new transform into the body, step it and write the pose
        // back. A height just under 4 shows that all three happened.
        world.Frames(1);
        Assert.InRange(box.Transform.Position.X, 4.99f, 5.01f);
        Assert.True(box.Transform.Position.Y is < 4f and > 3.5f, $"falls from the new place: {box.Transform.Position}");
        // A ray finds the body where the transform put it.
        Assert.True(Ragblade.Engine.Physics.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, 20f, out RaycastHit hit));
        Assert.Equal(box.GetComponent<BoxCollider>(), hit.Collider);
    }

    /// <summary>
    /// The child's world position changes only through its parent, so the body must follow a move
    /// it was never given directly.
    /// </summary>
    [Fact]
    public void A_kinematic_body_follows_its_moving_parent()
    {
        SceneObject? parent = null, child = null;
        var world = new PhysicsWorld(_ =>
        {
            parent = SceneObject.Create("Parent");
            child = SceneObject.Create("Child", parent.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            RigidBody.AddTo(child)!.IsKinematic = true;
            child.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        world.Frames(2);
        parent!.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Frames(2);
        // Compared without a tolerance: the parent's x of 3 and the local y of 1 must come through
        // unchanged, so gravity may not pull on a kinematic body.
        Assert.Equal(new Vector3(3f, 1f, 0f), child!.Transform.Position);
        Assert.True(Ragblade.Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        // The top of the sphere is at 1 + 0.25 = 1.25, which shows that the collider moved along
        // with the transform.
        Assert.InRange(hit.Point.Y, 1.24f, 1.26f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.01f)]          // 1 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.02f)]   // 1 unit/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 0.5f)]         // 1 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Force_modes_change_velocity_as_a_game_engine_does(ForceMode mode, float expectedSpeed)
    {
        SceneObject? ball = null;
        var world = new PhysicsWorld(_ => ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 5f, 0f), 0.5f));
        var body = ball!.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // A mass other than 1 tells the modes apart: with mass 1, Force and Acceleration would
        // both give 0.02, and Impulse and VelocityChange both 1.
        body.Mass = 2f;
        body.AddForce(new Vector3(1f, 0f, 0f), mode);
        world.Frames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        world.Frames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4); // nothing more without a new push
    }

    [Fact]
    public void Adding_a_second_rigid_body_gives_none()
    {
        var world = new PhysicsWorld();
        var obj = SceneObject.Create("Body");
        Assert.NotNull(RigidBody.AddTo(obj));
        // The second AddTo returns null and leaves the first body in place. Adding the component
        // directly must not produce another one either, neither on the object nor in the system's
        // count.
        Assert.Null(RigidBody.AddTo(obj));
        obj.AddComponent<RigidBody>();
        world.Frames(1);
        Assert.Single(obj.GetComponents<RigidBody>());
        Assert.Equal(1, world.System.BodyCount);
    }

    [Fact]
    public void Damping_per_second_slows_the_same_whatever_the_step_length()
    {
        // Runs one second of damped flight, 25 frames of 0.04 s: 200 steps at 0.005 or 25 steps at
        // 0.04. A damping applied per step instead of per second would set the two results far
        // apart.
        float SpeedAfterOneSecond(float step)
        {
            SceneObject? ball = null;
            var world = new PhysicsWorld(_ => ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 5f, 0f), 0.5f), frameTime: 0.04f, step: step);
            var body = ball!.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.LinearDamping = 2f;
            body.Velocity = new Vector3(10f, 0f, 0f);
            world.Frames(25);
            return body.Velocity.X;
        }
        float fine = SpeedAfterOneSecond(0.005f), coarse = SpeedAfterOneSecond(0.04f);
        Assert.InRange(fine, 1f, 2f);  // about 10 × e^-2
        Assert.InRange(coarse, 1f, 2f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_pushed()
    {
        SceneObject? box = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        });
        var body = box!.GetComponent<RigidBody>()!;
        // Gives the box up to 600 frames, 12 s, to fall asleep, and fails if it doesn't.
        Assert.True(world.Host.RunUntil(() => body.IsSleeping, 600), "falls asleep");
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // Checked before any frame runs: the push itself wakes the body. Otherwise the next step
        // could skip it and the speed would have no effect.
        Assert.False(body.IsSleeping);
        world.Frames(5);
        // At 5 units per second, 5 frames of 0.02 s lift the box by nearly 0.5 from its rest at
        // 0.5, well past 0.6.
        Assert.True(box.Transform.Position.Y > 0.6f);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.04f, true)]
    [InlineData(0.02f, false)]
    [InlineData(0.001f, false)]
    public void A_body_flung_at_60_units_per_second_does_not_pass_a_thin_wall(float step, bool continuous)
    {
        SceneObject? ball = null;
        var world = new PhysicsWorld(_ =>
        {
            // The wall spans x = -0.1 to 0.1. At 60 units per second a step of 0.04 covers 2.4,
            // twelve times its thickness, so a body tested only at its end positions could jump
            // across; at 0.001 it covers just 0.06.
            PhysicsWorld.Box("Wall", Vector3.Zero, new Vector3(0.2f, 6f, 6f));
            ball = PhysicsWorld.Ball("Ball", new Vector3(-2.5f, 0f, 0f), 0.1f);
        }, frameTime: 0.04f, step: step);
        var body = ball!.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.ContinuousCollision = continuous;
        body.Velocity = new Vector3(60f, 0f, 0f);
        for (int i = 0; i < 25; i++)
        {
            world.Frames(1);
            PhysicsWorld.AssertFinite(ball.Transform.Position);
            // The limit is the middle of the wall, so sinking slightly into the near face is
            // allowed but coming out on the far side is not.
            Assert.True(ball.Transform.Position.X < 0f, $"passed the wall at frame {i}: {ball.Transform.Position}");
        }
    }

    /// <summary>
    /// A ball resting awake just before a thin wall is made fast in one of the ways game code can: the box
    /// the broad phase keeps for it must stretch along its new speed before the step, or the swept test never
    /// meets the wall and the ball passes through it in one step.
    /// </summary>
    [Theory]
    [InlineData("velocity")]
    [InlineData("impulse")]
    [InlineData("velocity change")]
    [InlineData("force")]
    [InlineData("impulse at the centre")]
    public void A_resting_body_made_fast_next_to_a_thin_wall_does_not_pass_it(string how)
    {
        SceneObject? ball = null;
        // The longest step the world takes makes the distance covered in one step, and with it the
        // risk of jumping the wall, as large as it gets.
        const float step = PhysicsSystem.MaximumWorldStep;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Box("Wall", Vector3.Zero, new Vector3(0.2f, 6f, 6f));
            ball = PhysicsWorld.Ball("Ball", new Vector3(-0.5f, 0f, 0f), 0.1f);
        }, frameTime: step, step: step);
        var body = ball!.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // A few idle frames let the broad phase settle on a box for a ball at rest, so the speed
        // given below comes as a change.
        world.Frames(5);
        Assert.False(body.IsSleeping);
        // Two metres in one step: far past the wall, whose near face is 0.3 m away.
        Vector3 fast = new(120f, 0f, 0f);
        // Each way is scaled to reach the same 120 units per second: impulses are multiplied by
        // the mass, and the force is also divided by the step because it acts for just one. The
        // last case pushes at the ball's centre, so it adds no spin.
        switch (how)
        {
            case "velocity": body.Velocity = fast; break;
            case "impulse": body.AddForce(fast * body.Mass, ForceMode.Impulse); break;
            case "velocity change": body.AddForce(fast, ForceMode.VelocityChange); break;
            case "force": body.AddForce(fast * body.Mass / step, ForceMode.Force); break;
            default: body.AddForceAtPosition(fast * body.Mass, ball.Transform.Position, ForceMode.Impulse); break;
        }
        for (int i = 0; i < 5; i++)
        {
            world.Frames(1);
            Assert.True(ball.Transform.Position.X < 0f, $"{how}: passed the wall at frame {i}: {ball.Transform.Position}");
        }
    }

    [Fact]
    public void A_body_dropped_fast_onto_the_ground_stays_above_it()
    {
        SceneObject? box = null;
        var world = new PhysicsWorld(_ =>
        {
            // The floor's top is at y = 0 and it is 0.2 thick. From 3, a step of 60 × 0.04 = 2.4
            // leads to 0.6 and the next would end at -1.8, below the floor, unless the motion
            // between is tested.
            PhysicsWorld.Box("Floor", new Vector3(0f, -0.1f, 0f), new Vector3(40f, 0.2f, 40f));
            box = PhysicsWorld.Box("Box", new Vector3(0f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f), body: true, mass: 5f);
        }, frameTime: 0.04f, step: 0.04f);
        // Default settings: continuous collision is on for every body.
        box!.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -60f, 0f);
        for (int i = 0; i < 50; i++)
        {
            world.Frames(1);
            Assert.True(box.Transform.Position.Y > 0f, $"below the floor at frame {i}: {box.Transform.Position}");
        }
    }
}
