/*
 * Builds a hero level with two enemies and one gate wall, then kills the enemies one at a time and
 * checks the gate after each kill. The rig clones the gate through its build callback, and the
 * test reads private colours by field name and compares them with the materials on screen. The
 * steps depend on order, since each kill changes the state the next checks start from.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.enemies;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

/// <summary>The game's gate wall template in the headless hero level with real enemies (0.02 s frames).</summary>
public class GateWallTests
{
    [Fact]
    public void The_gate_wall_stays_locked_while_an_enemy_lives_and_unlocks_in_the_frame_of_the_last_kill()
    {
        // Assigned only when the rig runs the build callback, so it must not be used before that.
        GateWall gate = null!;
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f), new Vector3(9f, 0f, 0f) }, spawn: new Vector3(-6f, 0f, 0f),
            build: () =>
            {
                SceneObject obj = SceneObject.Clone(HeroRig.Library.FindTemplate("Destructibles/Gate Wall")!);
                obj.Transform.Position = new Vector3(12f, 1.5f, 0f);
                gate = obj.GetComponent<GateWall>()!;
            });
        rig.Frames(3);
        MeshRenderer locked = gate.Transform.Find("Locked Wall")!.SceneObject.GetComponent<MeshRenderer>()!;
        Destructable breakable = gate.Breakable!;
        MeshRenderer breakableLook = breakable.SceneObject.GetComponent<MeshRenderer>()!;
        Vector4 lockedColor = (Vector4)gate.Get("_lockedColor")!;
        Vector4 wallColor = (Vector4)gate.Get("_unlockedColor")!;
        Assert.NotEqual(lockedColor, wallColor);
        Assert.Equal(lockedColor, locked.Material!.Color);
        Assert.True(locked.SceneObject.ActiveInHierarchy);
        Assert.False(breakable.SceneObject.ActiveSelf);

        // The three frames after this kill give a gate that reacted late, or to any single kill,
        // time to open wrongly.
        rig.Enemies[0].GetLineDamage(5f);
        rig.Frames(3);
        Assert.False(gate.IsUnlocked);
        Assert.True(locked.SceneObject.ActiveInHierarchy);

        bool unlockedAtKill = false;
        // Samples the gate inside the event itself, so it must already be open when this handler
        // runs, not merely by the end of the frame.
        rig.Manager.AllEnemiesKiiled += () => unlockedAtKill = gate.IsUnlocked && breakable.SceneObject.ActiveInHierarchy;
        rig.Enemies[1].GetLineDamage(5f);
        // No frame has run since the damage call, so the unlock has to happen synchronously within
        // it.
        Assert.True(gate.IsUnlocked);
        Assert.True(unlockedAtKill, "the wall was not open when the registry announced the last kill");
        Assert.False(locked.SceneObject.ActiveInHierarchy);
        Assert.True(breakable.SceneObject.ActiveInHierarchy);
        Assert.False(breakable.Destructed!.SceneObject.ActiveSelf);
        // The breakable wall appears in the locked colour, so the swap is not visible, and then
        // fades to its own colour.
        Assert.Equal(lockedColor, breakableLook.Material!.Color);

        // The kill's slow motion stretches the half second of game time.
        float start = Ragblade.Engine.Timing.Time.TimeSinceStart;
        while (Ragblade.Engine.Timing.Time.TimeSinceStart - start < 0.52f) rig.Frames(1);
        Assert.True(Vector4.Distance(wallColor, breakableLook.Material!.Color) < 1e-4f, $"{breakableLook.Material.Color}");

        breakable.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.True(breakable.IsDestructed);
        Assert.True(breakable.Destructed.SceneObject.ActiveInHierarchy);
    }
}
