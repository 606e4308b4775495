/*
 * Drops a hero and a plain crate into separate trigger zones that carry a Destroyer, and compares
 * what becomes of them. The hero must die once and be hidden with its ragdoll whole, while the
 * crate is destroyed outright. Both fall from y = 3 into zones spanning y = 0.5 to 1.5.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.player;

public class KillZoneTests
{
    [Fact]
    public void A_hero_falling_into_a_kill_zone_dies_loses_the_level_and_leaves_with_its_whole_body()
    {
        SceneObject? crate = null;
        var rig = new HeroRig(() =>
        {
            var zone = HeroRig.Box("Kill Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 3f));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<Destroyer>();
            crate = HeroRig.Box("Crate", new Vector3(4f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<RigidBody>();
            // This zone covers x = 3 to 5 and the hero's covers -1.5 to 1.5, so neither faller
            // reaches the other's zone.
            var crateZone = HeroRig.Box("Crate Kill Zone", new Vector3(4f, 1f, 0f), new Vector3(2f, 1f, 2f));
            crateZone.GetComponent<BoxCollider>()!.IsTrigger = true;
            crateZone.AddComponent<Destroyer>();
        }, spawn: new Vector3(0f, 3f, 0f));
        var log = new List<string>();
        rig.Level.LevelFinish += () => log.Add("finish");
        rig.Level.LevelFailed += () => log.Add("failed");
        int died = 0;
        rig.Hero.Died += _ => died++;
        // A copy taken before the fall: a bone later removed from the controller's list would
        // still be checked below.
        List<RagdolledBone> bones = new(rig.Controller.RagdolledBones);

        rig.Frames(150);

        Assert.Equal(1, died);
        Assert.Equal(new[] { "finish", "failed" }, log);
        Assert.False(rig.Hero.SceneObject.ActiveSelf);
        // Whole: no bone was torn off the ragdoll or destroyed on its own.
        Assert.Equal(16, rig.Controller.RagdolledBones.Count);
        foreach (RagdolledBone b in bones)
        {
            Assert.False(b.IsDestroyed);
            Assert.True(b.Transform.IsChildOf(rig.Hero.Transform.Root));
        }
        // What is not a unit is destroyed as before.
        Assert.True(crate!.IsDestroyed);
    }
}
