using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.player;

/// <summary>The hero hanging from his stuck sword holds it by its grip, whatever he struck.</summary>
public class SwordGripTests
{
    [Theory]
    // what is struck (a wall ahead, a ceiling above), its centre and size, and the aim of the fling
    [InlineData("wall", 3.1f, 3f, 1f, 6f, 4f, 3.2f)]
    [InlineData("wall", 3.1f, 3f, 1f, 6f, 4f, 3.3f)]
    [InlineData("wall", 3.15f, 3f, 1f, 6f, 4f, 3.1f)]
    [InlineData("wall", 3.15f, 3f, 1f, 6f, 4f, 3.2f)]
    [InlineData("wall", 3.15f, 3f, 1f, 6f, 4f, 3.3f)]
    [InlineData("wall", 3.2f, 3f, 1f, 6f, 4f, 3.1f)]
    [InlineData("wall", 3.2f, 3f, 1f, 6f, 4f, 3.2f)]
    [InlineData("wall", 3.2f, 3f, 1f, 6f, 4f, 3.3f)]
    [InlineData("wall", 3.25f, 3f, 1f, 6f, 4f, 3.1f)]
    [InlineData("wall", 3.25f, 3f, 1f, 6f, 4f, 3.2f)]
    [InlineData("wall", 3.25f, 3f, 1f, 6f, 4f, 3.3f)]
    [InlineData("wall", 3.3f, 3f, 1f, 6f, 4f, 3.1f)]
    [InlineData("wall", 3.3f, 3f, 1f, 6f, 4f, 3.2f)]
    [InlineData("wall", 3.3f, 3f, 1f, 6f, 4f, 3.3f)]
    [InlineData("ceiling", 0.5f, 4.6f, 8f, 1f, 0.8f, 5f)]
    public void Hanging_from_the_stuck_sword_the_hand_stays_on_its_grip(string what, float x, float y, float w, float h, float aimX, float aimY)
    {
        var rig = new HeroRig(() => HeroRig.Box(what, new Vector3(x, y, 0f), new Vector3(w, h, 4f)));
        rig.Frames(30);
        SwordJoint joint = FindJoint();
        rig.Press();
        rig.Release(new Vector3(aimX, aimY, 0f));
        for (int i = 0; i < 100 && !joint.Connected; i++) rig.Frames(1);
        Assert.True(joint.Connected, $"the sword did not stick in the {what}");

        // The grip is the sword model's origin; the hand holds it at its sword mount.
        Transform mount = rig.Hero.Hand!.Transform.Find(HeroBuilder.MountName)!;
        Transform sword = joint.Transform.Find(HeroBuilder.SwordName)!;
        Vector3 gripAtStick = sword.Position;
        float farthest = 0f;
        for (int f = 0; f < 200; f++)
        {
            rig.Frames(1);
            farthest = MathF.Max(farthest, Vector3.Distance(mount.Position, sword.Position));
        }
        // He hangs (the body below the grip, off the ground), the sword where it stuck, the hand on its grip.
        Assert.Equal(RagdollMode.FullRagdoll, rig.Controller.RagdollMode);
        Assert.Equal(gripAtStick, sword.Position);
        Assert.True(rig.Bone("Hips").Transform.Position.Y < gripAtStick.Y, $"hips at {rig.Bone("Hips").Transform.Position}, grip at {gripAtStick}");
        Assert.True(farthest < 0.2f, $"the hand left the grip by {farthest:0.000} m while hanging from the {what}");
    }

    private static SwordJoint FindJoint()
    {
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
        {
            SwordJoint? j = root.GetComponentInChildren<SwordJoint>();
            if (j != null) return j;
        }
        throw new InvalidOperationException("no sword joint");
    }
}
