/*
 * Breaks crates and barrels by calling GetDamage directly and checks what follows: the swap to
 * pieces, the throw, the blast, the debris effect and a sword stuck in the target. Objects are
 * placed in the build callback of a HeroRig or EnemyRig, and a few frames run before the hit. Some
 * results are checked straight after the call, with no frame between, because they must happen
 * inside it. Others, such as the barrel's destruction and the throw of loose bodies, come later
 * and need frames first.
 */
using System.Numerics;
using Effects;
using Pools;
using Ragblade.Engine.Particles;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.enemies;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

/// <summary>
/// The game's crate, wall and barrel templates in the headless hero level with real enemies and physics
/// (0.02 s frames).
/// </summary>
public class DestructibleTests
{
    /// <summary>
    /// Clones a template into the current scene; without a name the object takes the template's
    /// path, such as "Destructibles/Crate".
    /// </summary>
    private static SceneObject Place(string template, Vector3 position, string? name = null)
    {
        SceneObject obj = SceneObject.Clone(HeroRig.Library.FindTemplate(template)!);
        obj.Name = name ?? template;
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Reads the direct children of the broken version, and each must carry a RigidBody, since a
    /// child without one would put a null in the list. It works after the break too, because the
    /// object keeps its reference to the pieces when they move to the trash.
    /// </summary>
    private static List<RigidBody> Pieces(Destructable d)
    {
        var pieces = new List<RigidBody>();
        foreach (Transform child in d.Destructed!.Children) pieces.Add(child.SceneObject.GetComponent<RigidBody>()!);
        return pieces;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_hit_of_nothing_or_a_heal_never_breaks_an_object_nor_counts_as_a_kill(float damage)
    {
        Destructable crate = null!;
        var rig = new HeroRig(() => crate = Place("Destructibles/Crate", new Vector3(4f, 0.5f, 0f)).GetComponent<Destructable>()!);
        rig.Frames(3);
        bool killed = false;
        // All three overloads are tried, as each is an entry of its own: one reports a kill, one
        // is plain, one names a source.
        crate.GetDamage(damage, ref killed);
        crate.GetDamage(damage);
        crate.GetDamage(damage, rig.Hero.Transform);
        Assert.False(killed);
        Assert.False(crate.IsDestructed);
        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.False(crate.Destructed!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_broken_crate_swaps_to_its_pieces_under_the_trash_and_a_second_hit_changes_nothing()
    {
        Destructable crate = null!;
        var rig = new HeroRig(() => crate = Place("Destructibles/Crate", new Vector3(4f, 0.5f, 0f)).GetComponent<Destructable>()!);
        rig.Frames(3);
        bool killed = false;
        crate.GetDamage(1f, ref killed);
        Assert.True(killed);
        Assert.True(crate.IsDestructed);
        Assert.False(crate.SceneObject.ActiveSelf);
        Assert.True(crate.Destructed!.SceneObject.ActiveInHierarchy);
        // The pieces must leave the crate's hierarchy: the crate is now inactive, and a child of
        // an inactive object cannot be active in the hierarchy.
        Assert.Same(TrashCollector.Transform, crate.Destructed.Parent);
        List<RigidBody> pieces = Pieces(crate);
        Assert.Equal(8, pieces.Count);
        // The plain hit knows no source: nothing is thrown.
        Assert.All(pieces, p => Assert.Equal(Vector3.Zero, p.Velocity));

        bool again = false;
        crate.GetDamage(1f, ref again);
        // This hit names a source, so if it were handled again the pieces would gain speed and the
        // check below would fail.
        crate.GetDamage(1f, rig.Hero.Transform);
        Assert.False(again);
        Assert.All(pieces, p => Assert.Equal(Vector3.Zero, p.Velocity));
    }

    [Theory]
    [InlineData(DestructType.FromOrigin)]
    [InlineData(DestructType.FromCenter)]
    public void Pieces_fly_away_from_the_hitter_or_from_the_objects_centre(DestructType type)
    {
        Destructable crate = null!;
        SceneObject hitter = null!;
        var rig = new HeroRig(() =>
        {
            crate = Place("Destructibles/Crate", new Vector3(4f, 0.5f, 0f)).GetComponent<Destructable>()!.Set("_destructType", type);
            hitter = SceneObject.Create("Hitter");
            hitter.Transform.Position = new Vector3(1f, 0.5f, 0f);
        });
        rig.Frames(3);
        crate.GetDamage(1f, hitter.Transform);

        float force = (float)crate.Get("_descructForce")!;
        // The broken crate is only switched off, not destroyed, so its position can still be read
        // as the centre.
        Vector3 origin = type == DestructType.FromOrigin ? hitter.Transform.Position : crate.Transform.Position;
        foreach (RigidBody piece in Pieces(crate))
        {
            // Direction from the origin to the piece, at a fixed speed. A piece 3 m straight to
            // the right of the hitter gets (force, 0, 0), and one twice as far gets the same. No
            // frame runs after the hit, so gravity has not changed the velocities yet.
            Vector3 expected = Vector3.Normalize(piece.Position - origin) * force;
            Assert.True(Vector3.Distance(expected, piece.Velocity) < 1e-3f, $"{piece.Name}: {piece.Velocity}, expected {expected}");
            if (type == DestructType.FromOrigin) Assert.True(piece.Velocity.X > 0f, "a hit from the left throws to the right");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_barrel_exploding_next_to_two_enemies_kills_both_and_not_the_hero_behind_a_wall(bool blastSeesTheHero)
    {
        ExplosiveBarrel barrel = null!;
        var rig = new EnemyRig(new[] { new Vector3(2.8f, 0f, 0f), new Vector3(5.2f, 0f, 0f) }, spawn: new Vector3(1.2f, 0f, 0f),
            build: () =>
            {
                // The wall at x = 2 stands between the hero at 1.2 and the barrel at 4; the
                // enemies at 2.8 and 5.2 are both 1.2 m from the barrel on the open side.
                Place("Destructibles/Wall", new Vector3(2.0f, 1.5f, 0f));
                barrel = Place("Destructibles/Barrel", new Vector3(4f, 0.55f, 0f)).GetComponent<ExplosiveBarrel>()!;
                // Adds the hero's body layer to the mask, so that the wall must shield him; in the
                // other case the template's own mask stays.
                if (blastSeesTheHero) barrel.Set("_layers", (int)barrel.Get("_layers")! | (1 << HeroLayers.Body));
            });
        rig.Frames(5);
        PlayerCharacter hero = rig.Hero.Hero;
        // The hero must be within the radius, or he would survive by distance alone and the test
        // would prove nothing.
        Assert.True(Vector3.Distance(hero.Transform.Position, barrel.Transform.Position) < barrel.ExploseRadius);
        var hurt = new List<string>();
        foreach (SimpleEnemy e in rig.Enemies) e.ReceivedDamage += _ => hurt.Add(e.Name);
        hero.ReceivedDamage += _ => hurt.Add("hero");

        barrel.GetDamage(1f, hero.Transform);

        // No frame has run since the hit, so the enemies must die inside the GetDamage call
        // itself.
        Assert.All(rig.Enemies, e => Assert.False(e.IsAlive));
        Assert.Equal(0, rig.Manager.EneimiesCount);
        // Each enemy is hit once, however many of its colliders the blast found.
        Assert.Equal(rig.Enemies.Select(e => e.Name).OrderBy(n => n), hurt.OrderBy(n => n));
        // 0.4 s more lets the delayed part of the blast pass before the hero's health is checked.
        rig.Frames(20);
        Assert.True(hero.IsAlive);
        Assert.Equal(hero.MaxHealth, hero.CurrentHealth);
        Assert.True(barrel.IsDestroyed);
    }

    [Fact]
    public void A_blast_hurts_a_tough_enemy_once_and_throws_its_body_away_from_the_barrel()
    {
        ExplosiveBarrel barrel = null!;
        // With 100 health the enemy outlives the blast, so a second hit would show in what is left
        // of it.
        var rig = new EnemyRig(new[] { new Vector3(5.5f, 0f, 0f) }, spawn: new Vector3(-8f, 0f, 0f),
            setUp: e => e.Set("_maxHealth", 100f),
            build: () => barrel = Place("Destructibles/Barrel", new Vector3(4f, 0.55f, 0f)).GetComponent<ExplosiveBarrel>()!);
        rig.Frames(5);
        SimpleEnemy enemy = rig.Enemies[0];
        barrel.GetDamage(1f, rig.Hero.Hero.Transform);

        Assert.Equal(100f - (float)barrel.Get("_damage")!, enemy.CurrentHealth);
        Assert.Equal(RagdollMode.FullRagdoll, enemy.RagdollController!.RagdollMode);
        // The enemy stands at 5.5 and the barrel at 4, so away from the barrel means positive X
        // for every bone.
        foreach (RagdolledBone bone in enemy.RagdollController.RagdolledBones) Assert.True(bone.Rigidbody.Velocity.X > 0f, bone.Name);
    }

    [Fact]
    public void The_delayed_blast_fires_after_the_barrel_is_off_throws_loose_bodies_skips_static_ones_and_never_gives_a_NaN()
    {
        ExplosiveBarrel barrel = null!;
        RigidBody atCentre = null!;
        RigidBody aside = null!;
        SceneObject post = null!;
        var rig = new HeroRig(() =>
        {
            barrel = Place("Destructibles/Barrel", new Vector3(4f, 0.55f, 0f)).GetComponent<ExplosiveBarrel>()!;
            // A loose ball exactly at the blast's centre, as a unit's bone can be, and one beside it.
            atCentre = Ball("At Centre", new Vector3(4f, 0.55f, 0f));
            aside = Ball("Aside", new Vector3(5.5f, 0.55f, 0f));
            post = HeroRig.Box("Post", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f));
        }, spawn: new Vector3(-8f, 0f, 0f));
        rig.Frames(3);
        Vector3 postAt = post.Transform.Position;

        barrel.GetDamage(1f, rig.Hero.Transform);
        // The barrel is hidden at once but must live on until its delayed blast has fired; 6
        // frames, 0.12 s, are enough for that.
        Assert.False(barrel.SceneObject.ActiveSelf);
        Assert.False(barrel.IsDestroyed);
        rig.Frames(6);

        Assert.True(barrel.IsDestroyed);
        float force = (float)barrel.Get("_exploseForce")!;
        // The ball is 1.5 m straight to the right, so the push is along X; a fifth of the force is
        // left as slack.
        Assert.True(aside.Velocity.X > force * 0.8f, $"aside: {aside.Velocity}");
        // This ball's offset from the blast is zero, and normalizing a zero vector divides 0 by 0
        // and gives NaN, which would then spread from the velocity into the position.
        Assert.True(float.IsFinite(atCentre.Velocity.X) && float.IsFinite(atCentre.Velocity.Y), $"centre: {atCentre.Velocity}");
        Assert.True(float.IsFinite(atCentre.Position.X) && float.IsFinite(atCentre.Position.Y));
        Assert.Equal(postAt, post.Transform.Position);
        // The barrel's own pieces, centred on it, were thrown outwards.
        Assert.All(Pieces(barrel), p => Assert.True(p.Speed > 1f, $"{p.Name}: {p.Velocity}"));
    }

    [Fact]
    public void A_sword_stuck_in_a_barrel_that_blows_up_comes_loose_and_returns_to_the_hand()
    {
        ExplosiveBarrel barrel = null!;
        var rig = new HeroRig(() => barrel = Place("Destructibles/Barrel", new Vector3(3.2f, 3f, 0f)).GetComponent<ExplosiveBarrel>()!);
        rig.Frames(30);
        SwordJoint joint = Find<SwordJoint>();
        var errors = new List<string>();
        // A named function, so that the finally block can take it off again; the log event is
        // static and would otherwise keep calling it in later tests.
        void OnLog(string m, string stack, Ragblade.Engine.Diagnostics.LogKind kind)
        {
            if (kind >= Ragblade.Engine.Diagnostics.LogKind.Error) errors.Add(m);
        }
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            bool stuck = false;
            Transform? sword = null;
            // The sword is looked up at the moment it connects, while it is still a child of the
            // joint; later it is back in the hand and the joint no longer holds it.
            rig.Movment.SwordConnected += () =>
            {
                stuck = true;
                sword = joint.Transform.Find(HeroBuilder.SwordName);
            };
            rig.Press();
            rig.Release(new Vector3(4f, 3.2f, 0f));
            // Stops as soon as the barrel is gone, or after 100 frames (2 s), so a missed throw
            // fails below instead of looping on.
            for (int i = 0; i < 100 && !barrel.IsDestroyed; i++) rig.Frames(1);
            Assert.True(barrel.IsDestroyed);
            Assert.True(stuck, "the sword never struck the barrel");
            rig.Frames(100);

            Assert.False(joint.IsDestroyed);
            Assert.False(joint.Connected);
            // The joint must be moved to the trash before the barrel is destroyed, because
            // destroying a parent destroys its children with it.
            Assert.Same(TrashCollector.Transform, joint.Transform.Parent);
            Assert.NotNull(sword);
            Assert.Equal(HeroBuilder.MountName, sword.Parent!.Name);
            // A second throw shows that the sword still works after losing its target; any error
            // it logs fails the test.
            rig.Press();
            rig.Release(new Vector3(-3f, 3f, 0f));
            rig.Frames(20);
            Assert.Empty(errors);
        }
        finally
        {
            Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Searches the active scene root by root, inactive objects included, and returns the first
    /// match. It throws when there is none, so a missing component fails here and not as a null
    /// later.
    /// </summary>
    private static T Find<T>() where T : class
    {
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            if (root.GetComponentInChildren<T>(includeInactive: true) is T found) return found;
        throw new InvalidOperationException("none found: " + typeof(T).Name);
    }

    private static RigidBody Ball(string name, Vector3 at)
    {
        SceneObject obj = SceneObject.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        RigidBody body = obj.AddComponent<RigidBody>();
        // Without gravity the velocity read after the blast comes from the blast and not from
        // falling.
        body.UseGravity = false;
        return body;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_crate_throws_dust_and_splinters_where_it_stood_where_the_level_pools_them(bool pooled)
    {
        Destructable crate = null!;
        Pool? debris = null;
        var rig = new HeroRig(() =>
        {
            crate = Place("Destructibles/Crate", new Vector3(4f, 0.5f, 0f)).GetComponent<Destructable>()!;
            if (pooled)
                debris = SceneObject.Create("Debris Pool").AddComponent<Pool>()
                    .Set("_element", HeroRig.Library.FindTemplate("Debris Effect")).Set("_startPoolSize", 1);
        });
        // Set before the frames below, so that the manager already has the pool when the crate
        // breaks.
        if (pooled) GameEfectsManager.Instance!.Set("_debrisPool", debris);
        rig.Frames(3);
        Assert.Equal(pooled, GameEfectsManager.Instance!.Has(EffectType.Debris));
        // The pool starts with one element, so this is the very effect the crate must take; it is
        // fetched before the hit, while it is still in the pool's list.
        SimpleEffect? effect = pooled ? (SimpleEffect)((List<IPoolElement>)debris!.Get("_poolElements")!)[0] : null;
        crate.GetDamage(1f);
        rig.Frames(5);
        Assert.True(crate.IsDestructed);
        // Without a pool the only demand is that the crate still breaks.
        if (effect == null) return;
        Assert.True(effect.IsHandedOut);
        Assert.Equal(new Vector3(4f, 0.5f, 0f), effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        // The template holds a second emitter as its first child, and it must play along with the
        // parent.
        Assert.True(effect.SceneObject.Transform.Children[0].SceneObject.GetComponent<ParticleEffect>()!.ParticleCount > 0);
    }
}
