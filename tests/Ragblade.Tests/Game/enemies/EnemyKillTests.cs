/*
 * Checks how enemies die: what the registry counts and announces, whether a flung hero's blade
 * reaches them, and where the blood effect goes. Some tests fling the hero through an enemy and
 * step frames until it falls, others call GetDamage on a bone directly to leave the flight out.
 * The AreaPoses probe records the blade's damage area during physics steps, and HandedOutBlood
 * gathers the effects currently in use from the active scene.
 */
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
        // Both handlers write to one list, so the assertion below checks the order of the two
        // announcements as well as their number.
        rig.Manager.AllEnemiesKiiled += () => events.Add("all killed");
        rig.Manager.EnemyDie += () => events.Add("enemy died");
        int died = 0;
        enemy.Died += _ => died++;
        Assert.Equal(1, rig.Manager.EneimiesCount);
        Assert.Equal(1, rig.Manager.StartEnemiesCont);

        // The target lies 1.5 units beyond the enemy at X 3, so the hero passes through him
        // instead of stopping short.
        rig.Fling(new Vector3(4.5f, 1.2f, 0f));
        for (int i = 0; i < 150 && enemy.IsAlive; i++) rig.Frames(1);

        Assert.False(enemy.IsAlive);
        Assert.Equal(1, died);
        Assert.Equal(new[] { "all killed", "enemy died" }, events);
        Assert.Equal(0, rig.Manager.EneimiesCount);
        Assert.Equal(1, rig.Manager.KilledEnemiesCount);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(1, CollectManager.Instance!.EnemiesCount);
        // Further frames with the dead enemy would expose a second announcement of either event.
        rig.Frames(60);
        Assert.Equal(new[] { "all killed", "enemy died" }, events);
    }

    // At full flight speed, aimed through his middle and his chest: the blade, held in the right hand beside
    // the level's plane, crosses the enemy on the screen and must cut him, not pass beside him in depth; nor
    // when he was pushed against the play bounds, a unit in front of the plane or behind it.
    [Theory]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.SoldierName, 1.0f, 0f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.SoldierName, 1.3f, 0f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.BruteName, 1.0f, 0f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.BruteName, 1.3f, 0f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.SoldierName, 1.2f, 1f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.SoldierName, 1.2f, -1f)]
    [InlineData(Ragblade.Content.Bodies.EnemyBuilder.BruteName, 1.2f, 1f)]
    public void A_full_speed_fling_straight_through_an_enemy_cuts_him(string template, float height, float depth)
    {
        // Only the enemy is moved in depth. The fling below still aims at Z 0, so with a depth of
        // 1 or -1 the blade must reach him from a unit away, while the target X keeps the same 1.5
        // units of overshoot.
        var rig = new EnemyRig(new[] { new Vector3(5f, 0f, depth) }, template: template);
        rig.Frames(30);
        SimpleEnemy enemy = rig.Enemies[0];

        rig.Fling(new Vector3(6.5f, height, 0f));
        for (int i = 0; i < 120 && enemy.IsAlive; i++) rig.Frames(1);

        Assert.False(enemy.IsAlive, $"the hero flew through the {template} at {height}, {depth} off the plane, and he stands with {enemy.CurrentHealth} health");
    }

    [Fact]
    public void In_flight_the_blade_damage_area_meets_each_step_on_the_level_s_plane_along_the_blade_as_the_camera_sees_it()
    {
        var rig = new EnemyRig(Array.Empty<Vector3>());
        rig.Frames(30);
        PlayerDamageTrigger area = rig.Hero.Part<PlayerDamageTrigger>(Ragblade.Content.Bodies.HeroBuilder.BladeAreaName);
        // Made after the hero, so it looks at each step after the area has been placed for it.
        AreaPoses poses = SceneObject.Create("Area Poses").AddComponent<AreaPoses>();
        poses.Area = area.Transform;
        poses.Movement = rig.Hero.Movment;
        rig.Fling(new Vector3(5f, 1.2f, 0f));
        rig.Frames(12);

        // Without this the loop below would pass on an empty list. Twelve frames were stepped, and
        // at least eight recorded steps must fall within the flight.
        Assert.True(poses.Steps.Count >= 8, $"only {poses.Steps.Count} steps in flight");
        foreach ((Vector3 position, Vector3 along, Vector3 blade, float handZ) in poses.Steps)
        {
            Assert.Equal(0f, position.Z, 3);
            Assert.Equal(0f, along.Z, 3);
            // Dropping Z and normalizing gives the blade's direction on the screen: (0.6, 0, 0.8)
            // is seen as (1, 0). A dot product above 0.999 allows the area to be about 2.5 degrees
            // off that direction.
            var seen = Vector2.Normalize(new Vector2(blade.X, blade.Y));
            Assert.True(Vector2.Dot(seen, new Vector2(along.X, along.Y)) > 0.999f, $"area along {along}, blade seen along {seen}");
        }
        // The sword hand really is beside the plane in flight, else the test would show nothing.
        Assert.True(poses.Steps.Max(s => MathF.Abs(s.HandZ)) > 0.2f, "the sword hand stayed on the plane");
    }

    /// <summary>
    /// A probe that notes, for physics steps in flight, where the area is and how it and its parent
    /// are turned. Area and Movement must be assigned before the first step, and Area needs a
    /// parent, whose Y axis is taken as the blade's direction.
    /// </summary>
    private sealed class AreaPoses : Component
    {
        public Transform Area = null!;
        public PlayerMovment Movement = null!;
        public readonly List<(Vector3 Position, Vector3 Along, Vector3 Blade, float HandZ)> Steps = new();

        protected internal override void OnPhysicsStep()
        {
            if (!Movement.InFly) return;
            Transform hilt = Area.Parent!;
            Steps.Add((Area.Position, Area.TransformDirection(Vector3.UnitY), hilt.TransformDirection(Vector3.UnitY), hilt.Position.Z));
        }
    }

    [Fact]
    public void The_blood_of_a_killing_blow_plays_where_the_bone_was_and_goes_home_afterwards()
    {
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) });
        rig.Frames(10);
        SimpleEnemy enemy = rig.Enemies[0];
        RagdolledBone chest = enemy.RagdollController!.RagdolledBones.Find(b => b.Name == "Chest")!;
        // Taken before the blow, so the blood is compared with where the bone was when hit.
        Vector3 at = chest.Transform.Position;

        chest.GetComponent<EnemyBone>()!.GetDamage(1f, rig.Hero.Hero.Transform);

        Assert.False(enemy.IsAlive);
        // Single also fails when one blow hands out two effects. The blood must hang from the
        // collector here: a killed enemy's object is switched off, and an effect under it would be
        // inactive in the hierarchy too.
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
        // With 3 health the hit of 1 leaves 2, so the enemy survives and its bone can carry the
        // effect.
        var rig = new EnemyRig(new[] { new Vector3(6f, 0f, 0f) }, setUp: e => e.Set("_maxHealth", 3f));
        rig.Frames(10);
        SimpleEnemy enemy = rig.Enemies[0];
        EnemyBone head = enemy.RagdollController!.RagdolledBones.Find(b => b.Name == "Head")!.GetComponent<EnemyBone>()!;
        // The empty blow has to come first, because blood from the real hit would still be out and
        // hide the difference.
        head.GetDamage(0f, rig.Hero.Hero.Transform);
        Assert.Empty(HandedOutBlood());
        head.GetDamage(1f, rig.Hero.Hero.Transform);
        Assert.Equal(2f, enemy.CurrentHealth);
        Assert.Same(head.Transform, HandedOutBlood().Single().Transform.Parent);
    }

    /// <summary>
    /// Searches from the roots of the active scene, inactive objects included, and filters by
    /// IsHandedOut instead of by the active flag, so an effect that is lent out but hidden still
    /// counts. It needs a running Runtime.
    /// </summary>
    private static List<Effects.BloodCollisionEffect> HandedOutBlood()
    {
        var found = new List<Effects.BloodCollisionEffect>();
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (var e in root.GetComponentsInChildren<Effects.BloodCollisionEffect>(includeInactive: true))
                if (e.IsHandedOut) found.Add(e);
        return found;
    }
}
