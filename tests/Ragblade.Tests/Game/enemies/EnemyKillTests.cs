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
}
