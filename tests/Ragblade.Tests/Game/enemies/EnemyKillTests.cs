using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.enemies;

public class EnemyKillTests
{
    [Fact]
    public void A_fling_into_the_last_enemy_kills_it_and_the_registry_announces_all_killed_once_before_the_death()
    {
        var rig = new EnemyRig(new[] { new Vector3(3f, 0f, 0f) });
        rig.Frames(30);
        SimpleEnemy enemy = rig.Enemies[0];
        var events = new List<string>();
        rig.Manager.AllEnemiesKiiled += () => events.Add("all killed");
        rig.Manager.EnemyDie += () => events.Add("enemy died");
        int died = 0;
        enemy.Died += _ => died++;
        Assert.Equal(1, rig.Manager.EneimiesCount);
        Assert.Equal(1, rig.Manager.StartEnemiesCont);

        rig.Fling(new Vector3(4.5f, 1.2f, 0f));
        for (int i = 0; i < 150 && enemy.IsAlive; i++) rig.Frames(1);

        Assert.False(enemy.IsAlive);
        Assert.Equal(1, died);
        Assert.Equal(new[] { "all killed", "enemy died" }, events);
        Assert.Equal(0, rig.Manager.EneimiesCount);
        Assert.Equal(1, rig.Manager.KilledEnemiesCount);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(1, CollectManager.Instance!.EnemiesCount);
        rig.Frames(60);
        Assert.Equal(new[] { "all killed", "enemy died" }, events);
    }

    [Fact]
    public void The_blood_of_a_killing_blow_plays_where_the_bone_was_and_goes_home_afterwards()
    {
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) });
        rig.Frames(10);
        SimpleEnemy enemy = rig.Enemies[0];
        RagdolledBone chest = enemy.RagdollController!.RagdolledBones.Find(b => b.Name == "Chest")!;
        Vector3 at = chest.Transform.Position;

        chest.GetComponent<EnemyBone>()!.GetDamage(1f, rig.Hero.Hero.Transform);

        Assert.False(enemy.IsAlive);
        Effects.BloodCollisionEffect blood = HandedOutBlood().Single();
        Assert.True(blood.SceneObject.ActiveInHierarchy);
        Assert.Same(TrashCollector.Transform, blood.Transform.Parent);
        Assert.True(Vector3.Distance(at, blood.Transform.Position) < 1e-3f);
        rig.Frames(300);
        Assert.Empty(HandedOutBlood());
    }

    [Fact]
    public void A_blow_that_changes_nothing_shows_no_blood_and_a_hit_that_hurts_hangs_it_from_the_bone()
    {
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) }, setUp: e => e.Set("_maxHealth", 3f));
        rig.Frames(10);
        SimpleEnemy enemy = rig.Enemies[0];
        EnemyBone head = enemy.RagdollController!.RagdolledBones.Find(b => b.Name == "Head")!.GetComponent<EnemyBone>()!;
        head.GetDamage(0f, rig.Hero.Hero.Transform);
        Assert.Empty(HandedOutBlood());
        head.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(2f, enemy.CurrentHealth);
        Assert.Same(head.Transform, HandedOutBlood().Single().Transform.Parent);
    }

    private static List<Effects.BloodCollisionEffect> HandedOutBlood()
    {
        var found = new List<Effects.BloodCollisionEffect>();
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (var e in root.GetComponentsInChildren<Effects.BloodCollisionEffect>(includeInactive: true))
                if (e.IsHandedOut) found.Add(e);
        return found;
    }
}
