/*
 * Drives an enemy's strike in a headless level and checks when it lands, when it is cut off and
 * when it may not begin. Each test builds an EnemyRig with one enemy at a chosen X, then steps
 * frames and reads the enemy's state, its attack behaviour and the weapon's damage trigger. The
 * distance decides the case: about 1.4 units starts in striking range, 4.5 needs a walk first.
 * Part looks up named pieces, under the enemy or, once thrown off, under the TrashCollector.
 */
using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Game.enemies;

public class EnemyAttackTests
{
    [Fact]
    public void An_enemy_strikes_a_hero_standing_in_its_near_area_after_its_attack_delay()
    {
        // Behind the hero, out of his sword's way.
        var rig = new EnemyRig(new[] { new Vector3(-1.45f, 0f, 0f) }, spawn: new Vector3(0f, 0.05f, 0f));
        SimpleEnemy enemy = rig.Enemies[0];
        var attack = enemy.GetComponent<SimpleEnemyAttackBehaviour>()!;
        float? entered = null, firstHit = null;
        // Both handlers are attached before the test steps a frame, and ??= keeps the first time,
        // so a second entry or hit cannot shift the measured interval.
        Part<EnemyDetectTrigger>(enemy, EnemyBuilder.NearName).PlayerIn += _ => entered ??= Time.TimeSinceStart;
        rig.Hero.Hero.ReceivedDamage += _ => firstHit ??= Time.TimeSinceStart;

        // Stops on the frame of the first hit, so the state and IsAttacking below are read in
        // mid-strike. The cap of 200 turns a missing hit into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 200 && firstHit == null; i++) rig.Frames(1);

        Assert.NotNull(entered);
        Assert.NotNull(firstHit);
        Assert.Equal(ToEnemyPlayerState.InNear, enemy._toEnemyPlayerState);
        Assert.True(attack.IsAttacking);
        // Not before the delay and the wind-up, and within the strike's window.
        float after = firstHit!.Value - entered!.Value;
        Assert.InRange(after, EnemyBuilder.AttackDelay + EnemyBuilder.ActivateDelay - 0.03f,
            EnemyBuilder.AttackDelay + EnemyBuilder.ActivateDelay + EnemyBuilder.DeactivateDelay + 0.03f);
        Assert.True(rig.Hero.Hero.CurrentHealth < HeroBuilder.MaxHealth);
    }

    [Fact]
    public void A_killed_enemy_stops_attacking_and_its_thrown_weapon_never_opens_again()
    {
        var rig = new EnemyRig(new[] { new Vector3(-1.3f, 0f, 0f) }, spawn: new Vector3(0f, 0.05f, 0f));
        SimpleEnemy enemy = rig.Enemies[0];
        var attack = enemy.GetComponent<SimpleEnemyAttackBehaviour>()!;
        DamageTrigger weapon = attack.DamageTrigger!;
        // Kill it in the middle of a strike's wind-up, with the window pending.
        for (int i = 0; i < 200 && !attack.IsAttacking; i++) rig.Frames(1);
        Assert.True(attack.IsAttacking);
        Assert.True(enemy.IsAlive);
        // Turns the delay into frames of 0.02 s: a delay of 0.5 would give 25 + 2 = 27. The two
        // extra frames step past the delay, and the next assertion confirms that the window has
        // not opened yet.
        rig.Frames((int)(EnemyBuilder.AttackDelay / 0.02f) + 2);
        Assert.False(weapon.SceneObject.ActiveSelf);

        RagdolledBone chest = rig.Enemies[0].RagdollController!.RagdolledBones.Find(b => b.Name == "Chest")!;
        chest.GetComponent<EnemyBone>()!.GetDamage(1f, rig.Hero.Hero.Transform);
        // Read after the killing blow, so the comparison at the end covers just the frames in
        // which the dead enemy could still strike.
        float health = rig.Hero.Hero.CurrentHealth;
        bool opened = false;
        // Looks at the weapon on every frame, since a window that opened and closed again would go
        // unseen by the checks after the loop.
        for (int i = 0; i < 150; i++)
        {
            rig.Frames(1);
            opened |= weapon.SceneObject.ActiveSelf;
        }
        Assert.False(opened);

        Assert.False(enemy.IsAlive);
        Assert.False(attack.IsAttacking);
        Assert.False(weapon.SceneObject.ActiveSelf);
        Assert.False(weapon.IsActive);
        // The hand flew off with the weapon and stays in the level, out of the dead body's hierarchy.
        Assert.Same(TrashCollector.Transform, Part<Transform>(enemy, EnemyBuilder.MountName, fromTrash: true).Parent);
        Assert.Equal(health, rig.Hero.Hero.CurrentHealth);
    }

    [Fact]
    public void Behind_the_main_menu_an_enemy_neither_walks_up_nor_strikes_until_the_level_view_shows()
    {
        var rig = new EnemyRig(new[] { new Vector3(-4.5f, 0f, 0f) }, spawn: new Vector3(0f, 0.05f, 0f), inPlay: false);
        SimpleEnemy enemy = rig.Enemies[0];
        // Noticing still works behind the menu, so the state becomes InFar, but the body must stay
        // within 0.2 of where it was placed.
        rig.Frames(200);
        Assert.Equal(ToEnemyPlayerState.InFar, enemy._toEnemyPlayerState);
        Assert.InRange(enemy.RotateTransform.Position.X, -4.7f, -4.3f);
        Assert.Equal(HeroBuilder.MaxHealth, rig.Hero.Hero.CurrentHealth);

        rig.Hero.Level.StartGameView();
        // The budget is larger than in the first test because the enemy has to wait, walk up and
        // only then strike.
        for (int i = 0; i < 400 && rig.Hero.Hero.CurrentHealth == HeroBuilder.MaxHealth; i++) rig.Frames(1);
        Assert.True(rig.Hero.Hero.CurrentHealth < HeroBuilder.MaxHealth);
        Assert.Equal(ToEnemyPlayerState.InNear, enemy._toEnemyPlayerState);
    }

    [Fact]
    public void Starting_the_attack_twice_leaves_one_routine_that_one_stop_ends()
    {
        var rig = new EnemyRig(new[] { new Vector3(8f, 0f, 0f) });
        rig.Frames(2);
        var attack = rig.Enemies[0].GetComponent<SimpleEnemyAttackBehaviour>()!;
        attack.StartAttack();
        attack.StartAttack();
        // One stop has to end everything both starts began. A leftover routine might not show in
        // IsAttacking, so the weapon is checked again after 150 frames, time enough for a strike
        // to open it.
        attack.StopAttack();
        Assert.False(attack.IsAttacking);
        DamageTrigger weapon = attack.DamageTrigger!;
        rig.Frames(150);
        Assert.False(weapon.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the first component matching both name and type, inactive ones included, and throws
    /// if there is none, so a wrong name fails at the lookup. With fromTrash it scans direct
    /// children of the collector only, and tests the child Transform itself, so T has to be
    /// Transform there.
    /// </summary>
    private static T Part<T>(SimpleEnemy enemy, string name, bool fromTrash = false) where T : class
    {
        if (fromTrash)
        {
            foreach (Transform child in TrashCollector.Transform!.Children)
                if (child.Name == name && child is T t) return t;
            throw new ArgumentException(name);
        }
        foreach (Component c in enemy.SceneObject.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.Name == name && c is T t) return t;
        throw new ArgumentException(name);
    }
}
