using System.Numerics;
using Arbiter = Jitter2.Dynamics.Arbiter;
using ArbiterKey = Jitter2.Dynamics.ArbiterKey;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Rot = Ragblade.Engine.Math.Rotation;

namespace Ragblade.Tests.Engine.Physics;

public class ContactOrderTests
{
    /// <summary>
    /// Boxes, balls and capsules of many sizes and turns tumble into a walled pit and pile up, a few of them
    /// jointed in pairs: contacts begin every step between shapes that lie close together, side by side,
    /// across corners and end on, the cases where telling "apart" from "touching" early is easy to get wrong.
    /// </summary>
    private static PhysicsWorld Pit(int seed, int parts, out List<RigidBody> bodies)
    {
        var list = new List<RigidBody>();
        var random = new Random(seed);
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            PhysicsWorld.Box("West", new Vector3(-2.2f, 1.5f, 0f), new Vector3(0.4f, 3f, 4.8f));
            PhysicsWorld.Box("East", new Vector3(2.2f, 1.5f, 0f), new Vector3(0.4f, 3f, 4.8f));
            PhysicsWorld.Box("North", new Vector3(0f, 1.5f, 2.2f), new Vector3(4.8f, 3f, 0.4f));
            PhysicsWorld.Box("South", new Vector3(0f, 1.5f, -2.2f), new Vector3(4.8f, 3f, 0.4f));
            RigidBody? previous = null;
            for (int i = 0; i < parts; i++)
            {
                var obj = SceneObject.Create("Part " + i);
                obj.Transform.Position = new Vector3(((i % 6) - 2.5f) * 0.6f, 0.4f + (i / 6) * 0.7f, (float)random.NextDouble() * 2.4f - 1.2f);
                obj.Transform.Rotation = Rot.Euler(random.Next(0, 360), random.Next(0, 360), random.Next(0, 360));
                RigidBody body = RigidBody.AddTo(obj)!;
                // Swept contacts are made during the step by their own pass; these are the plain ones.
                body.ContinuousCollision = false;
                float size = 0.15f + (float)random.NextDouble() * 0.35f;
                switch (i % 3)
                {
                    case 0: obj.AddComponent<BoxCollider>().Size = new Vector3(size, size * 0.5f + 0.05f, size * 1.6f); break;
                    case 1: obj.AddComponent<SphereCollider>().Radius = size * 0.5f; break;
                    default:
                        var capsule = obj.AddComponent<CapsuleCollider>();
                        capsule.Radius = size * 0.3f;
                        capsule.Height = size * 2f;
                        break;
                }
                body.Velocity = new Vector3((float)random.NextDouble() * 4f - 2f, -(float)random.NextDouble() * 3f, (float)random.NextDouble() * 4f - 2f);
                if (i % 7 == 6 && previous != null) obj.AddComponent<CharacterJoint>().ConnectedBody = previous;
                previous = body;
                list.Add(body);
            }
        }, frameTime: PhysicsSystem.MaximumWorldStep, step: PhysicsSystem.MaximumWorldStep);
        bodies = list;
        return world;
    }

    // A few parts are looked up around each awake shape; many are found by walking every candidate pair.
    [Theory]
    [InlineData(1, 36)]
    [InlineData(2, 36)]
    [InlineData(3, 36)]
    [InlineData(4, 90)]
    [InlineData(5, 90)]
    public void Every_contact_a_step_begins_was_found_before_it_and_nothing_else(int seed, int parts)
    {
        PhysicsWorld world = Pit(seed, parts, out List<RigidBody> bodies);
        var begun = new HashSet<(ulong, ulong)>();
        void Begin(Arbiter arbiter)
        {
            ArbiterKey key = arbiter.Handle.Data.Key;
            begun.Add(key.Key1 < key.Key2 ? (key.Key1, key.Key2) : (key.Key2, key.Key1));
        }
        foreach (RigidBody body in bodies) body.Body!.BeginCollide += Begin;
        world.System.ContactOrder.CheckedByWalk = true;

        string Name(ulong id)
        {
            foreach (var c in world.System.World.RigidBodies)
                foreach (var sh in c.Shapes)
                    if (sh.ShapeId == id) return ((ColliderShape)sh).Collider.SceneObject.Name + (c.IsActive ? " (awake)" : " (asleep)");
            return "?";
        }
        int total = 0, crowded = 0;
        // One world step a frame, so that the pass's findings are those of the step just taken.
        for (int frame = 0; frame < 180; frame++)
        {
            begun.Clear();
            world.Frames(1);
            ContactOrder order = world.System.ContactOrder;
            foreach ((ulong a, ulong b) in begun)
                Assert.True(order.Found(a, b), $"seed {seed} frame {frame}: shapes {Name(a)} and {Name(b)} began touching unforeseen; found {order.FoundCount}, begun {begun.Count}");
            // Each pair is begun from both bodies' sides at most once; a pair found that never began would be a
            // contact made for nothing.
            Assert.Equal(order.FoundCount, begun.Count);
            total += begun.Count;
            if (begun.Count >= 2) crowded++;
        }
        Assert.Equal(0, world.System.ContactOrder.Disagreements);
        Assert.True(total > 60, $"only {total} contacts began");
        Assert.True(crowded > 10, $"only {crowded} steps began several contacts at once");
    }

    /// <summary>
    /// Parts left lying (and put to sleep) on the ground in rows, shot at from the side by fast swept parts
    /// whose broad-phase boxes stretch far along their flight, with a kinematic bar sweeping through and a
    /// trigger zone over it all: pairs begin between awake parts, with sleeping ones, with the ground and walls.
    /// </summary>
    [Theory]
    [InlineData(11, 12f)]
    [InlineData(12, 25f)]
    [InlineData(13, 40f)]
    public void The_pass_finds_the_very_pairs_the_step_walks_into_among_fast_sleeping_and_static_shapes(int seed, float speed)
    {
        var random = new Random(seed);
        var resting = new List<RigidBody>();
        var shot = new List<RigidBody>();
        RigidBody? bar = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            PhysicsWorld.Box("Back wall", new Vector3(0f, 1f, 2f), new Vector3(12f, 2f, 0.3f));
            PhysicsWorld.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f)).GetComponent<Collider>()!.IsTrigger = true;
            for (int i = 0; i < 24; i++)
            {
                Vector3 at = new((i % 8 - 3.5f) * 0.7f, 0.3f, (i / 8 - 1) * 0.7f);
                SceneObject part = i % 2 == 0
                    ? PhysicsWorld.Box("Lying " + i, at, new Vector3(0.4f, 0.3f, 0.5f), body: true)
                    : PhysicsWorld.Ball("Lying " + i, at, 0.2f);
                resting.Add(part.GetComponent<RigidBody>()!);
            }
            for (int i = 0; i < 16; i++)
            {
                var part = PhysicsWorld.Ball("Shot " + i, new Vector3(-9f - i * 1.5f, 0.2f + (float)random.NextDouble() * 0.25f, (i % 3 - 1) * 0.7f + (float)random.NextDouble() * 0.3f - 0.15f), 0.12f);
                part.Transform.Rotation = Rot.Euler(random.Next(0, 360), random.Next(0, 360), 0f);
                RigidBody body = part.GetComponent<RigidBody>()!;
                body.UseGravity = false;
                shot.Add(body);
            }
            var barObject = PhysicsWorld.Box("Bar", new Vector3(0f, 0.4f, -4f), new Vector3(6f, 0.3f, 0.3f), body: true);
            bar = barObject.GetComponent<RigidBody>()!;
            bar.IsKinematic = true;
        }, frameTime: PhysicsSystem.MaximumWorldStep, step: PhysicsSystem.MaximumWorldStep);

        world.Frames(60);
        foreach (RigidBody body in resting) body.Sleep();
        int withSleeping = 0;
        void Begin(Jitter2.Dynamics.Arbiter arbiter)
        {
            if (IsSleeping(arbiter.Body1) || IsSleeping(arbiter.Body2)) withSleeping++;
        }
        static bool IsSleeping(Jitter2.Dynamics.RigidBody b) => b.MotionType == Jitter2.Dynamics.MotionType.Dynamic && !b.IsActive;
        foreach (RigidBody body in shot) body.Body!.BeginCollide += Begin;
        bar!.Body!.BeginCollide += Begin;
        ContactOrder order = world.System.ContactOrder;
        order.CheckedByWalk = true;

        int found = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            if (frame < shot.Count) shot[frame].Velocity = new Vector3(speed, 0f, 0f);
            bar!.MovePosition(new Vector3(0f, 0.4f, -4f + frame * 0.04f));
            world.Frames(1);
            found += order.FoundCount;
        }
        Assert.Equal(0, order.Disagreements);
        Assert.True(found > 30, $"only {found} pairs began");
        Assert.True(withSleeping > 3, $"only {withSleeping} pairs began with a sleeping part");
    }
}
