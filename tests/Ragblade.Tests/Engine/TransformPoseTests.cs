using System.Numerics;
using Ragblade.Engine.Scene;
using Rot = Ragblade.Engine.Math.Rotation;

namespace Ragblade.Tests.Engine;

public class TransformPoseTests
{
    /// <summary>A point given in the transform's own space, taken to world space through the locals alone.</summary>
    private static Vector3 PointFromLocals(Transform t, Vector3 point)
    {
        Vector3 p = point;
        for (Transform? a = t; a != null; a = a.Parent) p = a.LocalPosition + Vector3.Transform(p * a.LocalScale, a.LocalRotation);
        return p;
    }

    /// <summary>World position and rotation worked out from the locals alone, for comparison.</summary>
    private static (Vector3 Position, Quaternion Rotation) FromLocals(Transform t)
    {
        Vector3 p = t.LocalPosition;
        Quaternion r = t.LocalRotation;
        for (Transform? a = t.Parent; a != null; a = a.Parent)
        {
            p = a.LocalPosition + Vector3.Transform(p * a.LocalScale, a.LocalRotation);
            r = Quaternion.Normalize(a.LocalRotation * r);
        }
        return (p, r);
    }

    [Theory]
    [InlineData("root local position")]
    [InlineData("root local rotation")]
    [InlineData("root local scale")]
    [InlineData("middle world position")]
    [InlineData("middle world rotation")]
    [InlineData("middle reparented")]
    [InlineData("middle unparented")]
    [InlineData("root euler turn")]
    public void A_world_pose_read_once_follows_every_later_change_above_it(string change)
    {
        var world = new TestWorld();
        var root = SceneObject.Create("Root");
        var middle = SceneObject.Create("Middle");
        var leaf = SceneObject.Create("Leaf");
        var other = SceneObject.Create("Other");
        other.Transform.Position = new Vector3(-5f, 1f, 2f);
        other.Transform.Rotation = Rot.Euler(0f, 0f, 45f);
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        root.Transform.Position = new Vector3(1f, 2f, 3f);
        middle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        middle.Transform.LocalRotation = Rot.Euler(0f, 30f, 0f);
        leaf.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        // Read first, so that a stale answer would show after the change.
        _ = leaf.Transform.Position;
        _ = leaf.Transform.Rotation;
        Vector3 before = leaf.Transform.Position;

        switch (change)
        {
            case "root local position": root.Transform.LocalPosition = new Vector3(-3f, 0f, 1f); break;
            case "root local rotation": root.Transform.LocalRotation = Rot.Euler(10f, 80f, 0f); break;
            case "root local scale": root.Transform.LocalScale = new Vector3(2f, 3f, 1f); break;
            case "middle world position": middle.Transform.Position = new Vector3(7f, 7f, 7f); break;
            case "middle world rotation": middle.Transform.Rotation = Rot.Euler(0f, -90f, 20f); break;
            case "middle reparented": middle.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "middle unparented": middle.Transform.SetParent(null, keepWorld: false); break;
            case "root euler turn": root.Transform.Rotate(new Vector3(0f, 45f, 0f)); break;
        }

        (Vector3 p, Quaternion r) = FromLocals(leaf.Transform);
        Assert.True(Vector3.Distance(p, leaf.Transform.Position) < 1e-4f, $"{change}: {leaf.Transform.Position} instead of {p}");
        Assert.True(Rot.Angle(r, leaf.Transform.Rotation) < 0.01f, $"{change}: rotation {leaf.Transform.Rotation} instead of {r}");
        Assert.NotEqual(before, leaf.Transform.Position);
        Assert.True(Vector3.Distance(leaf.Transform.Position, leaf.Transform.TransformPoint(Vector3.Zero)) < 1e-4f);
        GC.KeepAlive(world);
    }

    [Fact]
    public void A_clone_placed_under_a_parent_answers_its_new_world_pose()
    {
        var world = new TestWorld();
        var holder = SceneObject.Create("Holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var template = SceneObject.Create("Template");
        var tip = SceneObject.Create("Tip");
        tip.Transform.SetParent(template.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _ = tip.Transform.Position;

        SceneObject copy = SceneObject.Clone(template, holder.Transform);
        Transform copyTip = copy.Transform.GetChild(0);
        Assert.Equal(new Vector3(10f, 1f, 0f), copyTip.Position);
        holder.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(0f, 6f, 0f), copyTip.Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), tip.Transform.Position);
        GC.KeepAlive(world);
    }
    /// <summary>
    /// Moves, turns, scales, re-parents and reads at random over a small tree, checking every read against
    /// the locals: a move must drop every world pose kept below it, however reads and moves were mixed before
    /// (a pose read deep in the tree after its ancestors were already moved, a second move of a parent whose
    /// children were never read again, a branch taken to another parent).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_world_pose_stays_true_through_any_mix_of_moves_and_reads(int seed)
    {
        var world = new TestWorld();
        var random = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            Transform t = SceneObject.Create("Node " + i).Transform;
            // A tree four or five deep: each node hangs under one of the first few made before it.
            if (i > 0) t.SetParent(nodes[random.Next(System.Math.Max(0, i - 3), i)], keepWorld: false);
            t.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
            nodes.Add(t);
        }
        Vector3 RandomPoint() => new((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f);
        Quaternion RandomTurn() => Rot.Euler(random.Next(-180, 180), random.Next(-180, 180), random.Next(-180, 180));

        int reads = 0;
        for (int step = 0; step < 3000; step++)
        {
            Transform t = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0: t.LocalPosition = RandomPoint(); break;
                case 1: t.LocalRotation = RandomTurn(); break;
                case 2:
                    // Now and then a scale of exactly one again, so branches of unscaled and scaled nodes both come and go.
                    t.LocalScale = random.Next(2) == 0 ? Vector3.One : new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble());
                    break;
                case 3: t.Position = RandomPoint(); break;
                case 4: t.Rotation = RandomTurn(); break;
                case 5:
                    Transform parent = nodes[random.Next(nodes.Count)];
                    if (parent != t && !parent.IsChildOf(t)) t.SetParent(parent, keepWorld: random.Next(2) == 0);
                    else if (t.Parent != null) t.SetParent(null, keepWorld: false);
                    break;
                default:
                    (Vector3 p, Quaternion r) = FromLocals(t);
                    bool position = random.Next(2) == 0;
                    if (position) Assert.True(Vector3.Distance(p, t.Position) < 1e-3f * (1f + p.Length()), $"seed {seed} step {step}: {t.Name} at {t.Position} instead of {p}");
                    else Assert.True(Rot.Angle(r, t.Rotation) < 0.05f, $"seed {seed} step {step}: {t.Name} turned {t.Rotation} instead of {r}");
                    // A point in the node's own space goes to world space and back.
                    Vector3 local = RandomPoint();
                    Vector3 expected = PointFromLocals(t, local), mapped = t.TransformPoint(local);
                    Assert.True(Vector3.Distance(expected, mapped) < 1e-3f * (1f + expected.Length()), $"seed {seed} step {step}: {t.Name} maps {local} to {mapped} instead of {expected}");
                    Vector3 back = t.InverseTransformPoint(mapped);
                    Assert.True(Vector3.Distance(local, back) < 1e-3f * (1f + local.Length()), $"seed {seed} step {step}: {t.Name} maps {mapped} back to {back} instead of {local}");
                    reads++;
                    break;
            }
        }
        Assert.True(reads > 500, $"only {reads} reads");
        GC.KeepAlive(world);
    }
}
