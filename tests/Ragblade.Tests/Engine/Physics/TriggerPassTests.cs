/*
 * Checks two parts of the trigger pass: the direct search among kinematic colliders, and the
 * contact normal of a lasting pair. The first test fills a world with static boxes, kinematic
 * movers and falling balls, and after each frame compares PhysicsSystem.FindInTree with the tree's
 * own query for every static box. The second leads one kinematic ball into, around and out of a
 * trigger and reads what ContactLog recorded.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using RigidBody = Ragblade.Engine.Physics.RigidBody;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>
/// The trigger pass after each step: a static trigger tests the colliders of kinematic bodies directly
/// instead of asking the tree, and must find exactly the ones the tree's query would; a pair that keeps
/// touching keeps the normal it began with.
/// </summary>
public class TriggerPassTests
{
    [Fact]
    public void Testing_kinematic_colliders_directly_finds_exactly_what_the_tree_query_finds_among_them()
    {
        var movers = new List<RigidBody>();
        var statics = new List<Collider>();
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            // The fixed seed gives the same layout on each run, so a failure can be repeated.
            var random = new Random(7);
            for (int i = 0; i < 40; i++)
            {
                var box = PhysicsWorld.Box("Static " + i, new Vector3(random.NextSingle() * 30f - 15f, random.NextSingle() * 8f, random.NextSingle() * 2f - 1f),
                    new Vector3(0.3f + random.NextSingle() * 3f, 0.3f + random.NextSingle() * 3f, 0.5f + random.NextSingle()));
                box.GetComponent<Collider>()!.IsTrigger = i % 2 == 0;
                statics.Add(box.GetComponent<Collider>()!);
            }
            for (int i = 0; i < 8; i++)
            {
                var mover = PhysicsWorld.Ball("Mover " + i, new Vector3(-14f + i * 4f, 1f + i % 3, 0f), 0.3f + 0.2f * (i % 3));
                mover.GetComponent<Collider>()!.IsTrigger = i % 3 == 0;
                RigidBody body = mover.GetComponent<RigidBody>()!;
                body.IsKinematic = true;
                movers.Add(body);
            }
            // These balls are in the tree but not kinematic, so the tree query may return them
            // while the direct search must not.
            for (int i = 0; i < 10; i++) PhysicsWorld.Ball("Falling " + i, new Vector3(-10f + i * 2f, 9f, 0f), 0.25f);
        });
        int found = 0, missed = 0;
        var fromTree = new List<IDynamicTreeProxy>();
        var direct = new List<IDynamicTreeProxy>();
        for (int frame = 0; frame < 80; frame++)
        {
            for (int i = 0; i < movers.Count; i++)
                movers[i].MovePosition(movers[i].Transform.Position + new Vector3(MathF.Sin(frame * 0.2f + i) * 0.4f, MathF.Cos(frame * 0.13f + i) * 0.3f, 0f));
            world.Frames(1);
            DynamicTree tree = world.System.World.DynamicTree;
            var kinematic = movers.Select(m => m.GetComponent<Collider>()!.Shape!).ToList();
            foreach (Collider s in statics)
            {
                JBoundingBox box = s.Shape!.WorldBoundingBox;
                fromTree.Clear();
                tree.Query(fromTree, in box);
                // The tree also returns static and falling shapes; only the kinematic ones can be
                // compared with the direct search.
                fromTree.RemoveAll(p => !kinematic.Contains(p));
                direct.Clear();
                PhysicsSystem.FindInTree(tree, kinematic, in box, direct);
                // The two searches may list matches in different orders, so both are sorted by
                // collider id first.
                Assert.Equal(fromTree.OrderBy(p => ((ColliderShape)p).Collider.Id), direct.OrderBy(p => ((ColliderShape)p).Collider.Id));
                found += direct.Count;
                missed += kinematic.Count - direct.Count;
            }
        }
        // Of 40 × 8 × 80 = 25600 pairs, more than 50 must be found and more than 50 not. Otherwise
        // the comparison could pass on empty or full lists alone.
        Assert.True(found > 50 && missed > 50, $"{found} found, {missed} not: the cases do not tell the two apart");
    }

    [Fact]
    public void A_trigger_pair_that_keeps_touching_keeps_the_normal_it_began_with_and_ends_with_it()
    {
        SceneObject area = null!, visitor = null!;
        var world = new PhysicsWorld(_ =>
        {
            // The area spans x from -3 to 3 and y from 1 to 3. The visitor's right edge starts at
            // -3.5 + 0.4 = -3.1, just outside.
            area = PhysicsWorld.Box("Area", new Vector3(0f, 2f, 0f), new Vector3(6f, 2f, 2f));
            area.GetComponent<Collider>()!.IsTrigger = true;
            visitor = PhysicsWorld.Ball("Visitor", new Vector3(-3.5f, 2f, 0f), 0.4f);
            visitor.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        var log = area.AddComponent<ContactLog>();
        var body = visitor.GetComponent<RigidBody>()!;
        // In from the left, around inside for a while, out through the top.
        for (int i = 1; i <= 20; i++)
        {
            // The first move brings the edge to -2.95, so contact begins at the left face; the
            // last one ends at x = -0.5.
            body.MovePosition(new Vector3(-3.5f + i * 0.15f, 2f, 0f));
            world.Frames(1);
        }
        for (int i = 0; i < 40; i++)
        {
            // The ball's centre stays within x -2 to 1 and y 1.7 to 2.3, so even with its radius
            // of 0.4 it never reaches a side.
            body.MovePosition(new Vector3(-0.5f + MathF.Sin(i * 0.3f) * 1.5f, 2f + MathF.Cos(i * 0.3f) * 0.3f, 0f));
            world.Frames(1);
        }
        for (int i = 1; i <= 20; i++)
        {
            // The ball clears the top once its centre is above 3.4, at i = 10 with y = 3.5, and
            // the remaining moves take it further off.
            body.MovePosition(new Vector3(-0.5f, 2f + i * 0.15f, 0f));
            world.Frames(1);
        }
        // Exactly one begin and one end: a pair dropped and found again on the way would add
        // calls.
        Assert.Equal(2, log.Calls.Count);
        (bool begin, Contact first) = log.Calls[0];
        (bool end, Contact last) = log.Calls[1];
        // Both names hold the Begin flag of their call, so the second must be false.
        Assert.True(begin && !end);
        Assert.True(MathF.Abs(first.Normal.Length() - 1f) < 1e-3f, $"normal {first.Normal}");
        // Met from the left, so the normal points along x, and the end reports the same one.
        Assert.True(MathF.Abs(first.Normal.X) > 0.9f, $"normal {first.Normal}");
        Assert.Equal(first.Normal, last.Normal);
    }
}
