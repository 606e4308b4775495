/*
 * Walks a capsule controller about a room with a floor and one thin wall, checking falling,
 * sliding, disabling, teleporting and being landed on. Room builds the world and gives back the
 * controller with the Walker that drives it; a test sets the Walker's speed and runs frames.
 * Gravity is not left to the controller here: falling comes from the downward part of that speed.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Moves the controller from inside the physics step, turning a speed per second into a
    /// distance per step. Controller must be set before the first step, as Room does.
    /// </summary>
    private sealed class Walker : Component
    {
        public Vector3 PerSecond;
        public CharacterController Controller = null!;
        protected internal override void OnPhysicsStep() => Controller.Move(PerSecond * Ragblade.Engine.Timing.Time.DeltaTime);
    }

    /// <summary>
    /// The step serves as frame time too, so one frame is one physics step at either length. The
    /// capsule starts with its foot at y = 3, above the floor's top at 0.
    /// </summary>
    private static PhysicsWorld Room(out CharacterController controller, out Walker walker, float step = 0.02f)
    {
        CharacterController? c = null;
        Walker? w = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 400f));
            // A thin wall along z at x = 3; walkers come at it slanting.
            PhysicsWorld.Box("Wall", new Vector3(3f, 2f, 0f), new Vector3(0.2f, 4f, 400f));
            var obj = SceneObject.Create("Walker");
            obj.Transform.Position = new Vector3(0f, 3f, 0f);
            c = obj.AddComponent<CharacterController>();
            c.Radius = 0.4f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            w = obj.AddComponent<Walker>();
            w.Controller = c;
        }, frameTime: step, step: step);
        controller = c!;
        walker = w!;
        return world;
    }

    [Fact]
    public void The_capsule_falls_and_stops_on_the_floor()
    {
        var world = Room(out CharacterController controller, out Walker walker);
        walker.PerSecond = new Vector3(0f, -5f, 0f);
        // 100 steps at 5 m/s would cover 10 m, far more than the 3 m to the floor, so a height
        // near 0 means the floor stopped it.
        world.Frames(100);
        Assert.True(controller.IsGrounded);
        Assert.InRange(controller.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(0.02f, 4f)]
    [InlineData(0.04f, 60f)]
    public void The_capsule_slides_along_a_wall_and_does_not_pass_it(float step, float speed)
    {
        var world = Room(out CharacterController controller, out Walker walker, step);
        // In the fast case a step is 2.4 m, about 1.7 of it towards the wall: more than the wall's
        // 0.2 and the capsule's 0.8 together, so a move without a sweep could jump it.
        walker.PerSecond = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * speed + new Vector3(0f, -5f, 0f);
        float startZ = controller.Transform.Position.Z;
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            // The wall's face is at 2.9 and the radius is 0.4, so the centre should stop at 2.5;
            // 0.39 leaves 0.01 of slack.
            Assert.True(controller.Transform.Position.X < 3f - 0.1f - 0.39f, $"through the wall: {controller.Transform.Position}");
        }
        Assert.InRange(controller.Transform.Position.X, 2.45f, 2.51f); // pressed against the wall's face
        Assert.True(controller.Transform.Position.Z > startZ + 2f, "slides along it");
        Assert.True(controller.IsGrounded);
        Assert.True(controller.HitSides);
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_can_be_teleported()
    {
        var world = Room(out CharacterController controller, out Walker walker);
        walker.PerSecond = new Vector3(0f, -5f, 0f);
        world.Frames(50);
        controller.Enabled = false;
        controller.Transform.Position = new Vector3(-5f, 0f, 0f);
        world.Frames(5);
        // The Walker goes on asking for downward moves in these frames, so an exact match shows
        // they are ignored.
        Assert.Equal(new Vector3(-5f, 0f, 0f), controller.Transform.Position);
        // While disabled it is out of the world: a ray passes where it stands.
        Assert.False(Ragblade.Engine.Physics.Physics.Raycast(new Vector3(-5f, 1f, -3f), Vector3.UnitZ, 6f, out _));
        controller.Enabled = true;
        world.Frames(1);
        Assert.True(Ragblade.Engine.Physics.Physics.Raycast(new Vector3(-5f, 1f, -3f), Vector3.UnitZ, 6f, out RaycastHit hit));
        Assert.Equal(controller, hit.Collider);
        controller.Teleport(new Vector3(-8f, 0f, 0f));
        // Read with no frame in between: a teleport takes effect at once.
        Assert.Equal(new Vector3(-8f, 0f, 0f), controller.Transform.Position);
    }

    [Fact]
    public void A_dynamic_body_lands_on_the_capsule()
    {
        // The Walker's speed is left at zero, so the capsule stays where it started and its top is
        // at 3 + 1.8 = 4.8. A ball that slipped past would end below that.
        var world = Room(out CharacterController controller, out _);
        var ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 6f, 0f), 0.2f);
        world.Frames(100);
        Assert.True(ball.Transform.Position.Y > 3f + 1.8f, $"{ball.Transform.Position}");
    }
}
