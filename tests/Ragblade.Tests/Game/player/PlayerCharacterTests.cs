/*
 * Tests the hero's health, death, bleeding and development keys in a HeroRig level. Blows are
 * given by direct calls, some queued with FrameHook so that they land inside a frame's updates,
 * and keys are scripted by frame number on the host. Results are read from the hero's health and
 * ragdoll mode, from the level events gathered by LevelLog, and from any cut body TrashCut finds
 * in the scene.
 */
using System.Numerics;
using Effects;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.player;

public class PlayerCharacterTests
{
    /// <summary>
    /// Returns a live list that grows as the level raises its events, so it must be taken before
    /// the blow under test. The order of entries matters to the callers.
    /// </summary>
    private static List<string> LevelLog(HeroRig rig)
    {
        var log = new List<string>();
        rig.Level.LevelFinish += () => log.Add("finish");
        rig.Level.LevelFailed += () => log.Add("failed");
        rig.Level.LevelWin += () => log.Add("win");
        return log;
    }

    [Fact]
    public void Hero_death_loses_the_level_once_and_hides_the_hero()
    {
        var rig = new HeroRig();
        rig.Frames(20);
        List<string> log = LevelLog(rig);
        rig.Hero.GetDamage(2f);
        Assert.Empty(log);
        // This blow kills. The two after it strike a hero already dead and must not raise the
        // level's loss again, which the exact event list would show.
        rig.Hero.GetDamage(10f);
        rig.Hero.GetDamage(10f);
        rig.Hero.GetLineDamage(1f);
        rig.Frames(5);
        Assert.Equal(new[] { "finish", "failed" }, log);
        Assert.False(rig.Hero.IsAlive);
        Assert.False(rig.Hero.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_damage_area_blow_on_a_hero_bone_bleeds_from_the_game_effects_manager()
    {
        var rig = new HeroRig();
        rig.Frames(20);
        PlayerBone chest = rig.HeroBone("Chest");
        var area = SceneObject.Create("Saw");
        // The saw has no collider and never strikes by itself; its place, 2 units along +x, only
        // gives the blow a direction.
        area.Transform.Position = chest.Transform.Position + new Vector3(2f, 0f, 0f);
        Assert.Null(EffectsManager.Instance); // the base manager's instance stays empty in the game

        FrameHook.Next(() => chest.GetDamage(0.5f, 90f, area.Transform));
        rig.Frames(1);
        Assert.Equal(HeroRigMaxHealth - 0.5f, rig.Hero.CurrentHealth);
        Assert.Null(chest.SceneObject.GetComponentInChildren<BloodCollisionEffect>()); // under a point: no blood

        // A blow of 1 does draw blood. Together with the earlier 0.5 it makes the total loss of
        // 1.5.
        FrameHook.Next(() => chest.GetDamage(1f, 90f, area.Transform));
        rig.Frames(1);
        Assert.Equal(HeroRigMaxHealth - 1.5f, rig.Hero.CurrentHealth);
        // The effect is looked for under the chest, so it must have been attached to the struck
        // bone and not left at the scene's root.
        BloodCollisionEffect blood = chest.SceneObject.GetComponentInChildren<BloodCollisionEffect>()!;
        Assert.NotNull(blood);
        Assert.True(blood.SceneObject.ActiveInHierarchy);
        // The spray looks back at the saw (+x of the bone).
        Assert.True(blood.Transform.Forward.X > 0.99f, $"forward {blood.Transform.Forward}");
    }

    [Fact]
    public void A_killing_damage_area_blow_cuts_the_hero_and_loses_the_level()
    {
        var rig = new HeroRig();
        rig.Frames(20);
        List<string> log = LevelLog(rig);
        PlayerBone head = rig.HeroBone("Head");
        var area = SceneObject.Create("Thorns");
        // 100 is far more than the hero's health, so this single blow both cuts and kills.
        FrameHook.Next(() => head.GetDamage(100f, 0f, area.Transform));
        rig.Frames(2);
        Assert.Equal(new[] { "finish", "failed" }, log);
        Assert.False(rig.Hero.SceneObject.ActiveSelf);
        // The head cut's pieces lie in the level in the hero's place.
        Assert.NotNull(TrashCut());
    }

    [Fact]
    public void Development_keys_hurt_heal_drop_and_raise_the_hero_one_key_a_frame()
    {
        var rig = new HeroRig();
        rig.Runtime.DevelopmentKeys = true;
        rig.Frames(30);
        // FramesRun is the number of the next frame to run. Taps at f, f + 2 and f + 4 are thus
        // separate presses, and the six frames cover them: two losses of 1 and one gain of 1 leave
        // the hero 1 below full.
        int f = rig.Host.FramesRun;
        rig.Host.Script.KeyTap(f, Ragblade.Engine.Input.Key.Left);
        rig.Host.Script.KeyTap(f + 2, Ragblade.Engine.Input.Key.Left);
        rig.Host.Script.KeyTap(f + 4, Ragblade.Engine.Input.Key.Right);
        rig.Frames(6);
        Assert.Equal(HeroRigMaxHealth - 1f, rig.Hero.CurrentHealth);

        // C drops the hero limp; in the same frame as C, a later key in the list (T, the arrows) is not handled.
        f = rig.Host.FramesRun;
        rig.Host.Script.KeyTap(f, Ragblade.Engine.Input.Key.C);
        rig.Host.Script.KeyTap(f, Ragblade.Engine.Input.Key.Left);
        rig.Frames(1);
        Assert.Equal(RagdollMode.FullRagdoll, rig.Controller.RagdollMode);
        Assert.Equal(HeroRigMaxHealth - 1f, rig.Hero.CurrentHealth);

        // X raises it: static first, then active again a tenth of a second later.
        rig.Host.Script.KeyTap(rig.Host.FramesRun, Ragblade.Engine.Input.Key.X);
        rig.Frames(1);
        Assert.Equal(RagdollMode.Static, rig.Controller.RagdollMode);
        // A tenth of a second is 5 frames of 0.02 s, so 10 leave a margin.
        rig.Frames(10);
        Assert.Equal(RagdollMode.ActiveRagdoll, rig.Controller.RagdollMode);
    }

    [Fact]
    public void Without_development_keys_the_keys_do_nothing_to_the_hero()
    {
        var rig = new HeroRig();
        rig.Frames(30);
        // The rig does not turn development keys on. f++ gives each key its own frame, so no key
        // can go unhandled merely because another came first.
        int f = rig.Host.FramesRun;
        foreach (Ragblade.Engine.Input.Key key in new[] { Ragblade.Engine.Input.Key.Left, Ragblade.Engine.Input.Key.C, Ragblade.Engine.Input.Key.T, Ragblade.Engine.Input.Key.Space })
            rig.Host.Script.KeyTap(f++, key);
        rig.Frames(10);

        Assert.Equal(HeroRigMaxHealth, rig.Hero.CurrentHealth);
        Assert.NotEqual(RagdollMode.FullRagdoll, rig.Controller.RagdollMode);
        Assert.Null(TrashCut());
    }

    [Fact]
    public void T_then_space_shows_a_cut_body_and_raises_no_error_for_its_twinless_bones()
    {
        var rig = new HeroRig();
        rig.Runtime.DevelopmentKeys = true;
        var errors = new List<string>();
        void OnLog(string message, string stack, Ragblade.Engine.Diagnostics.LogKind kind)
        {
            if (kind >= Ragblade.Engine.Diagnostics.LogKind.Error) errors.Add(message);
        }
        // MessageLogged is static and outlives the rig, so the handler is removed in the finally
        // block even if a frame throws; otherwise it would keep collecting other tests' messages.
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            rig.Frames(30);
            rig.Host.Script.KeyTap(rig.Host.FramesRun, Ragblade.Engine.Input.Key.T);
            // Space comes three frames after T, so the two keys are handled in separate frames and
            // in that order.
            rig.Host.Script.KeyTap(rig.Host.FramesRun + 3, Ragblade.Engine.Input.Key.Space);
            rig.Frames(20);
        }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }

        Assert.NotNull(TrashCut());
        // Only messages that mention a twin bone fail the test; other errors are collected but
        // ignored.
        Assert.DoesNotContain(errors, e => e.Contains("twin bone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches from the roots of the active scene, because cut pieces lie in the level and not
    /// under the hero, which may be hidden by then. Returns the first found, or null if nothing was
    /// cut.
    /// </summary>
    private static CutBody? TrashCut()
    {
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
        {
            CutBody? cut = root.GetComponentInChildren<CutBody>();
            if (cut != null) return cut;
        }
        return null;
    }

    /// <summary>
    /// Taken from the hero's builder, so the expected health follows a change to the template.
    /// </summary>
    private const float HeroRigMaxHealth = Ragblade.Content.Bodies.HeroBuilder.MaxHealth;
}
