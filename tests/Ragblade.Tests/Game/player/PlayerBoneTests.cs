/*
 * Checks how hero bones and the blade's damage area react to objects they meet, using real
 * contacts in a HeroRig level. EnemyLikeBone stands in for a target and only records what it
 * receives, so blows and knocks can be counted and their source compared. One test varies the
 * layer of a block falling on the head, the other varies the blade's knock speed.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.player;

public class PlayerBoneTests
{
    /// <summary>Something damageable the hero can meet: it records each blow, its source and any knock.</summary>
    internal sealed class EnemyLikeBone : UnitBone
    {
        public readonly List<(float Damage, Transform? From)> Blows = new();
        public readonly List<Vector3> Knocks = new();
        public override void Craush() { }
        /// <summary>
        /// Overloads without a source record null, so a blow that comes through them fails the
        /// tests' comparison with the striking transform. isKilled is left as the caller set it.
        /// </summary>
        public override void GetDamage(float damage, ref bool isKilled) => Blows.Add((damage, null));
        public override void GetDamage(float damage) => Blows.Add((damage, null));
        public override void GetDamage(float damage, Transform from) => Blows.Add((damage, from));
        public override void AddVelocity(Vector3 velocity) => Knocks.Add(velocity);
    }

    /// <summary>
    /// Layers 0 and 3 give a touch and no blow, even with a damageable part. Layer 17 gives a blow
    /// only if that part is present, and never a touch; 7 and 10 give neither.
    /// </summary>
    [Theory]
    // the falling block's layer, whether it carries a damageable part, touches the head reports, blows it takes
    [InlineData(0, false, 1, 0)]
    [InlineData(3, true, 1, 0)]
    [InlineData(7, true, 0, 0)]
    [InlineData(10, false, 0, 0)]
    [InlineData(17, true, 0, 1)]
    [InlineData(17, false, 0, 0)]
    public void A_block_dropped_on_the_head_is_a_touch_a_blow_or_nothing_by_its_layer(int layer, bool damagable, int touches, int blows)
    {
        var rig = new HeroRig();
        rig.Frames(30);
        PlayerBone head = rig.HeroBone("Head");
        int touched = 0;
        head.Touched += () => touched++;
        var block = SceneObject.Create("Block");
        block.Layer = layer;
        block.Transform.Position = head.Transform.Position + new Vector3(0f, 0.8f, 0f);
        block.AddComponent<RigidBody>().Mass = 2f;
        block.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        EnemyLikeBone? target = damagable ? block.AddComponent<EnemyLikeBone>() : null;
        // 40 frames are 0.8 s, time for the block to drop onto the head. The exact counts also
        // demand that lasting contact is not reported again.
        rig.Frames(40);

        Assert.Equal(touches, touched);
        if (target != null)
        {
            Assert.Equal(blows, target.Blows.Count);
            if (blows > 0) Assert.Equal((1f, head.Transform), (target.Blows[0].Damage, target.Blows[0].From));
        }
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0f, false)]
    public void The_blade_damage_area_strikes_an_enemy_bone_it_meets_and_knocks_it_away(float knock, bool knocked)
    {
        var rig = new HeroRig();
        rig.Frames(30);
        PlayerDamageTrigger area = rig.Part<PlayerDamageTrigger>(Ragblade.Content.Bodies.HeroBuilder.BladeAreaName);
        // Set on the spawned hero's own component, so the template in the shared library keeps its
        // value.
        area.Set("_damageVelocity", knock);
        Vector3 blade = area.Transform.TransformPoint(new Vector3(0f, 0.6f, 0f));
        var enemy = SceneObject.Create("Enemy Bone");
        // The box reaches 0.1 from its centre, so with an offset of 0.05 the blade point still
        // lies inside it and the volumes overlap from the start.
        enemy.Transform.Position = blade + new Vector3(0f, 0f, 0.05f);
        enemy.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var bone = enemy.AddComponent<EnemyLikeBone>();
        rig.Frames(3);

        Assert.Single(bone.Blows);
        Assert.Equal((1f, area.Transform), (bone.Blows[0].Damage, bone.Blows[0].From));
        // A knock speed of 0 must mean no AddVelocity call at all, not a call with a zero vector.
        Assert.Equal(knocked ? 1 : 0, bone.Knocks.Count);
        if (knocked)
        {
            // Away from the volume at the blade's speed; the breathing hand has moved a little since the blow.
            Vector3 away = Vector3.Normalize(enemy.Transform.Position - area.Transform.Position);
            Assert.Equal(knock, bone.Knocks[0].Length(), 3);
            // A dot product of 0.98 allows about 11 degrees between the two directions.
            Assert.True(Vector3.Dot(away, Vector3.Normalize(bone.Knocks[0])) > 0.98f, $"knock {bone.Knocks[0]}, away {away}");
        }
        // The hero's own bones and gear never take the blade's blows.
        Assert.True(rig.Hero.IsAlive);
        Assert.Equal(Ragblade.Content.Bodies.HeroBuilder.MaxHealth, rig.Hero.CurrentHealth);
    }
}
