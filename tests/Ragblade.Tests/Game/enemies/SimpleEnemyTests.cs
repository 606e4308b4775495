/*
 * Follows a whole enemy through noticing the hero, waiting, approaching, being knocked down and
 * dying in a kill zone. Two values tell the phases apart: _toEnemyPlayerState says how near the
 * hero is (Out, InFar, InNear), and the ragdoll mode is Static while walking, ActiveRagdoll while
 * standing and FullRagdoll when knocked down. A hero in the far area first makes the enemy wait,
 * shown by WaitsToReach, and the walk follows only if he can be reached.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.enemies;

public class SimpleEnemyTests
{
    [Fact]
    public void An_enemy_that_notices_the_hero_on_its_ground_walks_up_to_him_even_when_hit_while_it_waits()
    {
        // Behind the hero: his sword points the other way.
        var rig = new EnemyRig(new[] { new Vector3(-4.5f, 0f, 0f) }, spawn: new Vector3(0f, 0.05f, 0f), setUp: e => e.Set("_maxHealth", 10f));
        SimpleEnemy enemy = rig.Enemies[0];
        rig.Frames(5);
        Assert.Equal(ToEnemyPlayerState.InFar, enemy._toEnemyPlayerState);
        Assert.True(enemy.WaitsToReach);
        // A hit during the wait starts the health bar's red fill; the walk must still come.
        enemy.GetDamage(1f);
        Assert.True(enemy.IsAlive);
        bool walked = false;
        // The walk is over by the time the loop ends, so walked latches the Static mode whenever
        // it is seen. The line printed on every tenth frame is a trace for reading failures and
        // checks nothing.
        for (int i = 0; i < 250 && enemy._toEnemyPlayerState != ToEnemyPlayerState.InNear; i++)
        {
            rig.Frames(1);
            walked |= enemy.RagdollController!.RagdollMode == RagdollMode.Static;
            if (i % 10 == 0) Console.WriteLine($"{i} {enemy._toEnemyPlayerState} {enemy.RagdollController!.RagdollMode} alive {enemy.IsAlive} at {enemy.RotateTransform.Position} hero {rig.Hero.Hero.Transform.Position}");
        }
        Assert.True(walked);
        Assert.Equal(ToEnemyPlayerState.InNear, enemy._toEnemyPlayerState);
        Assert.False(enemy.WaitsToReach);
        Assert.Equal(RagdollMode.ActiveRagdoll, enemy.RagdollController!.RagdollMode);
        // From -4.5 the enemy must have come at least one unit closer, so reaching InNear was its
        // own doing.
        Assert.True(enemy.RotateTransform.Position.X > -3.5f, $"enemy at {enemy.RotateTransform.Position}");
    }

    [Fact]
    public void An_enemy_whose_hero_leaves_its_far_area_during_the_wait_stops_waiting_and_never_walks_after_him()
    {
        var rig = new EnemyRig(new[] { new Vector3(-4.5f, 0f, 0f) }, spawn: new Vector3(0f, 0.05f, 0f));
        SimpleEnemy enemy = rig.Enemies[0];
        rig.Frames(5);
        Assert.Equal(ToEnemyPlayerState.InFar, enemy._toEnemyPlayerState);
        Assert.True(enemy.WaitsToReach);
        // Flung far away the other way before the wait's first look.
        rig.Fling(new Vector3(30f, 1f, 0f));
        // Steps just until the hero has left the far area, which has to end the wait as well as
        // change the state.
        for (int i = 0; i < 60 && enemy._toEnemyPlayerState != ToEnemyPlayerState.Out; i++) rig.Frames(1);
        Assert.Equal(ToEnemyPlayerState.Out, enemy._toEnemyPlayerState);
        Assert.False(enemy.WaitsToReach);
        // The reference is taken once the hero is out. Over the next 120 frames the body may sway
        // by 0.3, but a walk would carry it further.
        float x = enemy.RotateTransform.Position.X;
        rig.Frames(120);
        Assert.False(enemy.WaitsToReach);
        Assert.NotEqual(RagdollMode.Static, enemy.RagdollController!.RagdollMode);
        Assert.InRange(enemy.RotateTransform.Position.X, x - 0.3f, x + 0.3f);
    }

    [Fact]
    public void A_hero_out_of_reach_above_the_enemy_is_never_approached()
    {
        // The ledge is 1.5 high and centred at 0.75, so its top is at 1.5 and the hero starts 0.05
        // above it, the same clearance as on the ground elsewhere.
        var rig = new EnemyRig(new[] { new Vector3(4f, 0f, 0f) }, spawn: new Vector3(0f, 1.55f, 0f),
            build: () => Ragblade.Tests.Game.player.HeroRig.Box("Ledge", new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1.5f, 3f)));
        SimpleEnemy enemy = rig.Enemies[0];
        rig.Frames(150);
        Assert.Equal(ToEnemyPlayerState.InFar, enemy._toEnemyPlayerState);
        // Unlike a hero who leaves, one who stays in the far area but out of reach keeps the enemy
        // waiting, still in ActiveRagdoll, with no walk begun.
        Assert.True(enemy.WaitsToReach);
        Assert.Equal(RagdollMode.ActiveRagdoll, enemy.RagdollController!.RagdollMode);
        Assert.InRange(enemy.RotateTransform.Position.X, 3.7f, 4.3f);
    }

    [Fact]
    public void A_walking_enemy_knocked_down_stops_its_walk_for_good_and_gets_up_where_it_lands()
    {
        var rig = new EnemyRig(new[] { new Vector3(3f, 0f, 0f) }, spawn: new Vector3(-12f, 0.05f, 0f),
            setUp: e =>
            {
                e.Set("_maxHealth", 10f);
                var walker = e.GetComponent<SimpleEnemyMovment>()!;
                // Two points make the enemy patrol, so it is already walking when the bone is
                // pushed. The hero is 15 units away and plays no part.
                walker.MovePoints.Add(new Vector3(2f, 0f, 0f));
                walker.MovePoints.Add(new Vector3(5f, 0f, 0f));
            });
        SimpleEnemy enemy = rig.Enemies[0];
        rig.Frames(30);
        Assert.Equal(RagdollMode.Static, enemy.RagdollController!.RagdollMode);
        var bone = enemy.RagdollController.RagdolledBones.Find(b => b.Name == "Chest")!.GetComponent<EnemyBone>()!;
        bone.AddVelocity(new Vector3(3f, 2f, 0f));
        Assert.True(enemy.IsShotDown);
        Assert.Equal(RagdollMode.FullRagdoll, enemy.RagdollController.RagdollMode);
        // Emptying the points is what makes the stop final: with fewer than two the walker has no
        // patrol to take up again after getting up.
        Assert.Empty(enemy.GetComponent<SimpleEnemyMovment>()!.MovePoints);
        for (int i = 0; i < 300 && enemy.IsShotDown; i++) rig.Frames(1);
        Assert.False(enemy.IsShotDown);
        // Back on its feet the enemy stands in ActiveRagdoll. Static here would mean that it had
        // resumed walking.
        Assert.Equal(RagdollMode.ActiveRagdoll, enemy.RagdollController.RagdollMode);
    }

    [Fact]
    public void An_enemy_that_falls_into_a_kill_zone_dies_and_is_counted()
    {
        // The first enemy starts at height 3 and drops into the zone, which fills heights 0 to 1
        // below it. The second stands 10 units away and must survive, so the count falls from two
        // to one.
        var rig = new EnemyRig(new[] { new Vector3(5f, 3f, 0f), new Vector3(-5f, 0f, 0f) },
            build: () =>
            {
                var zone = Ragblade.Tests.Game.player.HeroRig.Box("Kill Zone", new Vector3(5f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
                // As a solid box the zone would catch the falling body on its top. As a trigger it
                // lets the body in.
                zone.GetComponent<BoxCollider>()!.IsTrigger = true;
                zone.AddComponent<Destroyer>();
            });
        int deaths = 0;
        rig.Manager.EnemyDie += () => deaths++;
        rig.Frames(120);
        Assert.False(rig.Enemies[0].IsAlive);
        Assert.Equal(1, deaths);
        Assert.Equal(1, rig.Manager.EneimiesCount);
        Assert.Equal(1, rig.Manager.KilledEnemiesCount);
    }
}
