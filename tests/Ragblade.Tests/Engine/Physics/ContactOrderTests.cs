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
        Assert.True(total > 60, $"only {total} contacts began");
        Assert.True(crowded > 10, $"only {crowded} steps began several contacts at once");
    }
}
