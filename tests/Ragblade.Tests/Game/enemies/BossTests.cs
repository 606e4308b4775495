using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.enemies;

public class BossTests
{
    private static float Tunable(BossEnemyAttackBehaviour attack, string name) => (float)attack.Get(name)!;

    [Fact]
    public void A_boss_takes_one_hit_and_one_knock_per_approach()
    {
        var rig = new BossRig();
        BossEnemy boss = rig.Boss;
        var bone = boss.RagdollController!.RagdolledBones.Find(b => b.Name == "Chest")!.GetComponent<EnemyBone>()!;
        float full = boss.CurrentHealth;
        rig.Approach();
        rig.Frames(1);
        bone.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(full - 1f, boss.CurrentHealth);
        bone.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(full - 1f, boss.CurrentHealth);
        bone.AddVelocity(new Vector3(0f, 0f, 0f));
        Assert.False(boss.IsReadyToPush);
        // Leaving the far area alone does not make it ready: only the near area counts.
        rig.Detect(near: false, enter: false);
        bone.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(full - 1f, boss.CurrentHealth);
        rig.Detect(near: true, enter: false);
        Assert.True(boss.IsReadyToDamage && boss.IsReadyToPush);
        rig.Approach();
        bone.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(full - 2f, boss.CurrentHealth);
    }

    [Fact]
    public void Attacks_wind_up_after_their_delay_charge_frozen_strike_and_repeat_after_the_cool_down()
    {
        var rig = new BossRig();
        BossEnemyAttackBehaviour attack = rig.Attack;
        float before = Tunable(attack, "_beforeAttackDealy"), cool = Tunable(attack, "_attackDelay"), charge = Tunable(attack, "_chargeDuration");
        float entered = Ragblade.Engine.Timing.Time.TimeSinceStart;
        rig.Approach();
        float first = rig.Until(() => attack.IsAttacked);
        Assert.InRange(first - entered, before - 0.05f, before + 0.05f);

        // Entering again during the attack starts no second one.
        rig.Detect(near: true, enter: false);
        rig.Detect(near: true, enter: true);
        float frozen = rig.Until(() => rig.Animator.Speed == 0f);
        Assert.False(attack.DamageTrigger!.SceneObject.ActiveSelf);
        float struck = rig.Until(() => attack.DamageTrigger!.SceneObject.ActiveSelf);
        Assert.InRange(struck - frozen, charge - 0.05f, charge + 0.05f);
        Assert.Equal(1f, rig.Animator.Speed);
        float ended = rig.Until(() => !attack.IsAttacked);
        Assert.False(attack.DamageTrigger!.SceneObject.ActiveSelf);
        float second = rig.Until(() => attack.IsAttacked);
        Assert.InRange(second - ended, cool + before - 0.05f, cool + before + 0.05f);
    }

    [Fact]
    public void A_hero_who_leaves_during_an_attack_lets_it_finish_and_is_no_longer_followed()
    {
        var rig = new BossRig();
        rig.Approach();
        Assert.True(rig.Looking);
        rig.Until(() => rig.Attack.IsAttacked);
        rig.Leave();
        Assert.True(rig.Attack.IsAttacked); // not interrupted
        rig.Until(() => !rig.Attack.IsAttacked);
        Assert.False(rig.Looking);
        rig.Frames(200);
        Assert.False(rig.Attack.IsAttacked);

        // Back in the far area only: one look, however often he is seen.
        rig.Detect(near: false, enter: true);
        var firstLook = (Ragblade.Engine.Routines.Routine)rig.Boss.Get("_lookAtPlayerRoutine")!;
        rig.Detect(near: false, enter: false);
        rig.Detect(near: false, enter: true);
        Assert.True(firstLook.IsFinished);
        Assert.True(rig.Looking);
    }

    [Fact]
    public void A_boss_whose_hero_died_attacks_no_more()
    {
        var rig = new BossRig();
        rig.Approach();
        rig.Until(() => rig.Attack.IsAttacked);
        rig.Hero.Hero.Kill();
        rig.Until(() => !rig.Attack.IsAttacked);
        rig.Frames(300);
        Assert.False(rig.Attack.IsAttacked);
        Assert.False(rig.Attack.IsAttacking);
    }

    [Fact]
    public void A_dead_boss_stays_as_a_grey_full_ragdoll_with_its_arrow_hidden_and_counted_as_killed()
    {
        var rig = new BossRig();
        rig.Approach();
        rig.Until(() => rig.Animator.Speed == 0f); // killed while charging
        BossEnemy boss = rig.Boss;
        Assert.True(boss.GetLineDamage(1e6f));
        rig.Frames(60);
        Assert.True(boss.SceneObject.ActiveSelf);
        Assert.Equal(RagdollMode.FullRagdoll, boss.RagdollController!.RagdollMode);
        Assert.False(boss.OffScreenArrow!.SceneObject.ActiveSelf);
        Assert.False(rig.Attack.DamageTrigger!.SceneObject.ActiveSelf);
        Assert.False(rig.Attack.IsAttacked);
        Assert.Equal((1, 1, 0, 0), (rig.Manager.KilledEnemiesCount, rig.Manager.KilledBossesCount, rig.Manager.BossesCount, rig.Manager.EneimiesCount));
        // The attack's end event, if the clip still played it, changes nothing.
        rig.Attack.OnEndAttack();
        Assert.False(rig.Attack.IsAttacked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arrow_shows_the_skins_icon_and_a_skin_without_one_keeps_the_arrows_picture(bool withIcon)
    {
        var thrown = new List<string>();
        Ragblade.Engine.Diagnostics.Log.MessageHandler listen = (message, _, kind) => { if (kind == Ragblade.Engine.Diagnostics.LogKind.Exception && message.Contains("BossEnemy")) thrown.Add(message); };
        Ragblade.Engine.Diagnostics.Log.MessageLogged += listen;
        BossRig rig;
        try { rig = new BossRig(setUp: b => { if (!withIcon) b.Set("_skinTypeIconTypePeirs", new SerializableDictionary<SkinType, ArrowIconSpriteType>()); }, soldiers: 1); }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= listen; }
        Assert.Empty(thrown);
        var arrow = (IconArrow)rig.Boss.OffScreenArrow!;
        Assert.True(arrow.SceneObject.ActiveSelf);
        var icon = (Ragblade.Engine.Interface.UIImage)arrow.Get("_iconImage")!;
        var pictures = GameController.GameSettings.Settings!.IconSpritePeirs!.Peirs;
        if (withIcon) Assert.Same(pictures[ArrowIconSpriteType.boss1], icon.Sprite);
        else Assert.Equal("Skull Icon", icon.Sprite!.AssetName);
        // The listeners after the boss still heard the view: the soldier has its arrow too.
        Assert.NotNull(rig.Soldiers[0].OffScreenArrow);
        // And the boss can still be killed.
        Assert.True(rig.Boss.GetLineDamage(1e6f));
    }

    [Fact]
    public void The_registry_counts_a_boss_apart_and_its_death_last_clears_the_level()
    {
        var rig = new BossRig(soldiers: 2);
        EnemiesManager m = rig.Manager;
        Assert.Equal((2, 1, 3, 1), (m.StartEnemiesCont, m.StartBossesCount, m.EneimiesCount, m.BossesCount));
        Assert.Same(GameController.GameSettings.Settings!.IconSpritePeirs!.PeirsFinish[SkinType.Default], m.BossSprite);
        var heard = new List<string>();
        m.AllEnemiesKiiled += () => heard.Add("all");
        m.EnemyDie += () => heard.Add("one");
        foreach (SimpleEnemy soldier in rig.Soldiers) soldier.GetLineDamage(1e6f);
        rig.Frames(2);
        Assert.Equal(new[] { "one", "one" }, heard);
        rig.Boss.GetLineDamage(1e6f);
        Assert.Equal(new[] { "one", "one", "all", "one" }, heard);
    }

    // Flung through a boss at full speed: the blade's area meets him on the level's plane in flight, then, as
    // the flight ends, it changes back to the blade as held, which may lie in his body and meet his bones anew.
    // That second meeting is the same approach: it must not hit him again.
    [Fact]
    public void A_fling_through_a_boss_hits_him_once_though_the_blade_s_area_changes_boxes_as_the_flight_ends()
    {
        // Low flings too: which of them meets him again as the flight ends moves with rounding-level changes
        // to the physics, so the table is wide enough that some always does.
        (float X, float Height)[] flings = { (2.5f, 1.6f), (3f, 1.2f), (4f, 1f), (4f, 1.5f), (5f, 0.8f), (5f, 1.2f), (2.5f, 0.8f), (2.5f, 1f), (4f, 0.8f) };
        int metAgain = 0;
        foreach ((float x, float height) in flings)
        {
            var rig = new BossRig(bossAt: new Vector3(x, 0f, 0f));
            rig.Frames(30);
            BossEnemy boss = rig.Boss;
            PlayerMovment movement = rig.Hero.Movment;
            var hits = new List<bool>();
            boss.ReceivedDamage += _ => hits.Add(movement.InFly);
            AreaContacts contacts = rig.Hero.Part<PlayerDamageTrigger>(Ragblade.Content.Bodies.HeroBuilder.BladeAreaName)
                .SceneObject.AddComponent<AreaContacts>();
            contacts.Movement = movement;

            rig.Hero.Press();
            rig.Hero.Release(new Vector3(x + 1.5f, height, 0f));
            // Until the hero leaves the boss's near area (a new approach may hit again) or two seconds pass.
            bool flew = false, ended = false;
            for (int i = 0; i < 120 && !(hits.Count > 0 && boss.IsReadyToDamage); i++)
            {
                rig.Frames(1);
                flew |= movement.InFly;
                ended |= flew && !movement.InFly;
            }

            string at = $"flung through a boss at {x} at height {height}";
            Assert.True(hits.Count == 1 && hits[0], $"{at}: hits, each as in flight or not: {string.Join(", ", hits)}");
            Assert.Equal(boss.MaxHealth - 1f, boss.CurrentHealth);
            Assert.True(ended, $"{at}: the flight did not end");
            if (contacts.HeldMetBoneAfterFlight) metAgain++;
        }
        // Else the table would not show the change of boxes meeting him at all.
        Assert.True(metAgain > 0, "in no fling did the blade as held meet the boss once the flight ended");
    }

    /// <summary>Tells whether the blade's area, as held (not on the plane), began touching an enemy bone after a flight.</summary>
    private sealed class AreaContacts : Component
    {
        public PlayerMovment Movement = null!;
        public bool HeldMetBoneAfterFlight;
        private bool _flew;

        protected internal override void OnPhysicsStep() => _flew |= Movement.InFly;

        protected internal override void OnContactBegin(in Ragblade.Engine.Physics.Contact contact)
        {
            if (!_flew || Movement.InFly || contact.OtherCollider.SceneObject.GetComponent<EnemyBone>() == null) return;
            var box = (Ragblade.Engine.Physics.BoxCollider)contact.ThisCollider;
            if (box.Size.Z < Ragblade.Content.Bodies.HeroBuilder.BladeAreaDepth) HeldMetBoneAfterFlight = true;
        }
    }
}
