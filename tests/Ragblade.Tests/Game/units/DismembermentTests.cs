/*
 * Cuts a body apart through DamageBehaviour.DisconnectMesh and checks which cut is chosen and how
 * its pieces then behave. Each test spawns a body in its own BodyRig, runs some frames, calls
 * DisconnectMesh and looks for CutBody components in the rig's runtime. The choice tests compare
 * only the names of the cuts, while the others step further frames and read the pose, parents and
 * velocities of the pieces. Time.TimeScale is static, so the test that changes it sets it back to
 * 1 as its last step.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.ragdoll;

namespace Ragblade.Tests.Game.units;

public class DismembermentTests
{
    /// <summary>
    /// Callers compare the whole list with a single name, so a second cut fails a test just as a
    /// wrong one does.
    /// </summary>
    private static List<string> CutsMade(Runtime runtime)
    {
        var names = new List<string>();
        foreach (CutBody c in runtime.FindAll<CutBody>()) names.Add(c.Name);
        return names;
    }

    /// <summary>
    /// The rows sit on the edges of the angle ranges: Spine at 59.5 gives Waist but at 60 gives
    /// Chest, and Chest at 35 gives Head but at 35.5 gives Chest.
    /// </summary>
    [Theory]
    [InlineData("Head", 0f, "Head")]
    [InlineData("Chest", 0f, "Head")]
    [InlineData("Chest", 35f, "Head")] // both variants include 35: the earlier one wins
    [InlineData("Chest", 35.5f, "Chest")]
    [InlineData("Chest", 180f, "Chest")]
    [InlineData("Spine", 60f, "Chest")]
    [InlineData("Spine", 120f, "Chest")]
    [InlineData("Spine", 59.5f, "Waist")]
    [InlineData("Hips", 90f, "Waist")]
    [InlineData("HandL", 10f, "Waist")] // no entry: the default cut
    public void The_cut_is_chosen_by_struck_bone_and_blow_angle(string bone, float angle, string cut)
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(5);
        body.Root.GetComponent<DamageBehaviour>()!.DisconnectMesh(body.Bone(bone), angle);
        Assert.Equal(new[] { "Humanoid Hero Cut " + cut }, CutsMade(rig.Runtime));
    }

    [Fact]
    public void A_plain_hit_makes_the_default_cut_whatever_the_table_says()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(5);
        body.Root.GetComponent<DamageBehaviour>()!.DisconnectMesh();
        Assert.Equal(new[] { "Humanoid Hero Cut Waist" }, CutsMade(rig.Runtime));
    }

    [Fact]
    public void A_variant_without_bodies_makes_no_pieces()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        var damage = body.Root.GetComponent<DamageBehaviour>()!;
        // A call without a bone uses the default variant, so replacing that one is enough to make
        // the call meet an empty variant.
        damage.Set("_defaultVariant", new CutVariant());
        damage.DisconnectMesh();
        rig.Frames(10);
        Assert.Empty(CutsMade(rig.Runtime));
    }

    /// <summary>
    /// The push waits in scaled time: it falls after frame 4 and by frame 7 at full speed, and
    /// after frame 9 and by frame 12 at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 7)]
    [InlineData(0.5f, 9, 12)]
    public void Pieces_appear_in_the_body_pose_and_are_pushed_a_tenth_of_a_second_later(float timeScale, int before, int after)
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(40);
        Time.TimeScale = timeScale;
        body.Controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        rig.Frames(8); // a falling, bent body: its pose is no rest pose
        body.Root.GetComponent<DamageBehaviour>()!.DisconnectMesh(body.Bone("Head"), 5f);
        CutBody cut = rig.Runtime.FindFirst<CutBody>()!;
        // The list is taken now because the head and hips later leave the cut's hierarchy, so a
        // search of its children after the push would miss them.
        var pieces = cut.GetComponentsInChildren<RagdolledBone>();
        Assert.Equal(16, pieces.Count);
        // No frame runs between the cut and this loop, so the bones still hold the pose the pieces
        // must have taken over.
        foreach (RagdolledBone piece in pieces)
        {
            Transform bone = body.Bone(piece.Name).Transform;
            Assert.True(Vector3.Distance(bone.Position, piece.Transform.Position) < 1e-4f, $"{piece.Name} is not where its bone is");
            Assert.True(Ragblade.Engine.Math.Rotation.Angle(bone.Rotation, piece.Transform.Rotation) < 0.1f, $"{piece.Name} is not turned as its bone");
        }
        body.Root.SetActive(false);

        RagdolledBone head = pieces.Find(p => p.Name == "Head")!;
        rig.Frames(before);
        Assert.Null(head.Transform.Parent!.SceneObject.GetComponent<TrashCollector>());
        // The limit is above zero because the pieces can already be falling while the push is
        // pending.
        Assert.True(head.Rigidbody.Velocity.Length() < 1.5f, "the head was pushed early");

        // Only the difference is run, so that the total since the cut is exactly the row's last
        // number, such as 4 + 3 = 7.
        rig.Frames(after - before);
        Assert.NotNull(head.Transform.Parent!.SceneObject.GetComponent<TrashCollector>());
        Assert.True(head.Rigidbody.Velocity.Y > 2f, $"the head was not thrown off the neck: {head.Rigidbody.Velocity}");
        Assert.Same(head.Transform.Parent, pieces.Find(p => p.Name == "Hips")!.Transform.Parent);
        Assert.Equal(RagdollMode.FullRagdoll, cut.GetComponent<RagdollController>()!.RagdollMode);
        // The hierarchy is turned round by now: the cut object hangs under the head piece instead
        // of holding it.
        Assert.Same(cut.Transform.Parent, pieces.Find(p => p.Name == "Head")!.Transform);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_pieces_fall_apart_and_rest_on_the_floor()
    {
        var rig = new BodyRig();
        BodyRig.Body body = rig.Spawn();
        rig.Frames(30);
        body.Root.GetComponent<DamageBehaviour>()!.DisconnectMesh(body.Bone("Chest"), 90f);
        body.Root.SetActive(false);
        rig.Frames(250);
        CutBody cut = rig.Runtime.FindFirst<CutBody>()!;
        // The search covers the whole runtime, since pieces do not stay under the cut object.
        var pieces = rig.Runtime.FindAll<RagdolledBone>();
        foreach (RagdolledBone piece in pieces)
        {
            // An infinite height would pass the next check, so finiteness is tested on its own.
            Assert.True(Ragblade.Engine.Math.Vec.IsFinite(piece.Transform.Position));
            Assert.True(piece.Transform.Position.Y > -0.005f, $"{piece.Name} sank");
            Assert.True(piece.Rigidbody.Velocity.Length() < 0.1f, $"{piece.Name} still moves");
        }
        _ = cut;
    }
}
