/*
 * Places one saw or thorns trap in a hero level, changes its private settings by field name, and
 * checks when the hero is hurt. Each test calls Rig.Build with a setup helper, steps frames, and
 * compares the game times collected in Hits with the configured delays. Traps are moved onto and
 * off the hero instead of moving him, except where an enemy is the subject. Expected counts follow
 * from the delays, so changing a delay means recalculating the waits.
 */
using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.enemies;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

/// <summary>
/// The game's saw and thorns templates around the standing hero in the headless hero level, real physics
/// (0.02 s frames). Hits are recorded with their game time.
/// </summary>
public class TrapTests
{
    /// <summary>
    /// Wraps either a plain hero level or the hero level inside an enemy rig, so tests use the same
    /// members for both.
    /// </summary>
    private sealed class Rig
    {
        public HeroRig Level = null!;
        public SceneObject Trap = null!;
        public readonly List<float> Hits = new();

        public PlayerCharacter Hero => Level.Hero;

        /// <summary>
        /// The trap is cloned, placed and configured inside the build callback, in that order, so
        /// setUp sees it at its final position. With enemy false, enemyAt is ignored and Enemy
        /// stays null.
        /// </summary>
        public static Rig Build(string template, Vector3 at, Action<SceneObject>? setUp = null, Vector3 enemyAt = default, bool enemy = false)
        {
            var rig = new Rig();
            Action build = () =>
            {
                rig.Trap = SceneObject.Clone(HeroRig.Library.FindTemplate(template)!);
                rig.Trap.Transform.Position = at;
                setUp?.Invoke(rig.Trap);
            };
            if (enemy)
            {
                var enemies = new EnemyRig(new[] { enemyAt }, build: build);
                rig.Level = enemies.Hero;
                rig.Enemy = enemies.Enemies[0];
            }
            else rig.Level = new HeroRig(build);
            // Subscribed once the level exists, so damage raised during construction would not be
            // recorded.
            rig.Hero.ReceivedDamage += _ => rig.Hits.Add(Time.TimeSinceStart);
            return rig;
        }

        public SimpleEnemy? Enemy { get; private set; }
        public void Frames(int n) => Level.Frames(n);

        public void FramesFor(float seconds)
        {
            // The small tolerance stops float rounding from adding a frame when the summed time
            // lands just short of the end: 1 s at 0.02 s is 50 frames.
            float end = Time.TimeSinceStart + seconds;
            while (Time.TimeSinceStart < end - 1e-4f) Frames(1);
        }
    }

    /// <summary>
    /// The push belongs to the saw on the root object, while the damage settings belong to the
    /// damager on its child. The defaults give a saw without push that does not repeat its damage.
    /// </summary>
    private static void Saw(SceneObject saw, float push = 0f, bool continueDamage = false, bool damageBefore = false, float delay = 0.8f)
    {
        saw.GetComponent<TrapSaw>()!.Set("_pushForce", push);
        saw.Transform.Find("Damage Area")!.SceneObject.GetComponent<TrapDamager>()!
            .Set("_continueDamage", continueDamage).Set("_damageBefore", damageBefore).Set("_damageDelay", delay);
    }

    private static readonly Vector3 AtHips = new(0f, 1.0f, 0f);

    [Fact]
    public void A_saw_hits_the_standing_hero_once_as_his_bones_come_in_and_knocks_him_away()
    {
        // The saw starts ten units away so that the hero can go limp before it touches him.
        var rig = Rig.Build("Traps/Saw", new Vector3(-10f, 1.0f, 0f), saw => Saw(saw, push: 9f));
        rig.Frames(10);
        rig.Level.Controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        // The centre lies 0.3 to the left of the hero's middle, so a push away from it points
        // along positive X.
        rig.Trap.Transform.Position = new Vector3(-0.3f, 1.0f, 0f);
        rig.Frames(1);
        Assert.Single(rig.Hits);
        Assert.Equal(rig.Hero.MaxHealth - 1f, rig.Hero.CurrentHealth);
        // The first bone in is knocked away from the saw's centre, to the right; the others are not.
        int knocked = rig.Level.Controller.RagdolledBones.Count(b => b.Rigidbody.Velocity.X > 8f);
        // The limit of 8 sits just under the push of 9, so only a bone that took the push directly
        // is counted.
        Assert.Equal(1, knocked);
        // Two seconds is well past the default 0.8 s delay, so a repeated hit would have shown up.
        rig.FramesFor(2f);
        Assert.Single(rig.Hits);
    }

    [Fact]
    public void A_hero_who_leaves_and_comes_back_within_the_damage_delay_is_not_hurt_again_but_is_after_it()
    {
        var rig = Rig.Build("Traps/Saw", AtHips, saw => Saw(saw, delay: 1f));
        rig.Frames(8);
        Assert.Single(rig.Hits);
        TrapDamager area = rig.Trap.GetComponent<TrapSaw>()!.Damager!;
        Assert.NotNull(area.InsideUnit);

        // Away and back takes six frames, or 0.12 s, well inside the 1 s delay.
        rig.Trap.Transform.Position = new Vector3(10f, 1f, 0f);
        rig.Frames(3);
        Assert.Null(area.InsideUnit);
        Assert.Equal(0, area.CountedBones);
        rig.Trap.Transform.Position = AtHips;
        rig.Frames(3);
        Assert.Single(rig.Hits);
        // He is tracked as inside again even though this entry did no damage.
        Assert.NotNull(area.InsideUnit);

        // The delay runs out while he is still inside. Only then does leaving and returning count
        // as a fresh entry that hurts, bringing the total to two.
        rig.FramesFor(1f);
        rig.Trap.Transform.Position = new Vector3(10f, 1f, 0f);
        rig.Frames(3);
        rig.Trap.Transform.Position = AtHips;
        rig.Frames(3);
        Assert.Equal(2, rig.Hits.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saw_that_keeps_hurting_strikes_every_damage_delay_and_never_twice_at_the_entry(bool damageBefore)
    {
        // With a 0.5 s delay, hits fall near 0, 0.5, 1.0 and 1.5 s after the first. The 1.6 s wait
        // leaves room for each period running a frame long and ends before a fifth.
        var rig = Rig.Build("Traps/Saw", AtHips, saw => Saw(saw, continueDamage: true, damageBefore: damageBefore, delay: 0.5f));
        rig.Frames(8);
        Assert.Single(rig.Hits);
        rig.FramesFor(1.6f);
        // A wait ends on the first frame past it, so each period may run a frame long.
        string hits = string.Join(", ", rig.Hits.Select(h => h - rig.Hits[0]));
        Assert.True(rig.Hits.Count == 4, hits);
        // A period is 0.5 s plus at most one 0.02 s frame, with some slack. A double strike at
        // entry would show as a gap near zero.
        for (int i = 1; i < rig.Hits.Count; i++)
            Assert.True(rig.Hits[i] - rig.Hits[i - 1] is > 0.49f and < 0.55f, hits);
    }

    [Fact]
    public void An_enemy_inside_a_saw_is_not_hurt()
    {
        var rig = Rig.Build("Traps/Saw", new Vector3(6f, 1f, 0f), saw => Saw(saw), enemyAt: new Vector3(6f, 0f, 0f), enemy: true);
        // Moves the hero 14 units from the saw, so that Hits stays empty and only the enemy is in
        // reach.
        rig.Level.Hero.Transform.Position = new Vector3(-8f, 0f, 0f);
        rig.FramesFor(1f);
        Assert.True(rig.Enemy!.IsAlive);
        Assert.Equal(rig.Enemy.MaxHealth, rig.Enemy.CurrentHealth);
        Assert.Empty(rig.Hits);
    }

    [Fact]
    public void A_saw_blade_turns_in_its_own_plane_with_its_face_to_the_camera_at_its_set_pace()
    {
        var rig = Rig.Build("Traps/Saw", new Vector3(6f, 3f, 0f), saw => saw.GetComponent<TrapSaw>()!.Set("_rotateDuration", 0.8f));
        Transform disc = rig.Trap.Transform.Find("Blade/Disc")!;
        Transform tip = rig.Trap.Transform.Find("Blade/Disc/Tooth 1/Tip")!;
        rig.Frames(2);
        Vector3 centre = rig.Trap.Transform.Position;
        float radius = (tip.Position - centre).Length();
        // Atan2 gives an angle between -180 and 180 degrees, so it jumps by a full turn when the
        // tooth crosses the left side.
        float Angle() { Vector3 r = tip.Position - centre; return MathF.Atan2(r.Y, r.X) * 180f / MathF.PI; }

        float start = Time.TimeSinceStart, turned = 0f, last = Angle();
        while (Time.TimeSinceStart < start + 0.5f - 1e-4f)
        {
            rig.Frames(1);
            // The round face (the cylinder's axis) looks along the view the whole time, so the disc never shows edge-on.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(disc.Up), Vector3.UnitZ)) > 0.9999f, $"face points along {disc.Up}");
            Vector3 r = tip.Position - centre;
            Assert.True(MathF.Abs(r.Z) < 1e-3f && MathF.Abs(r.Length() - radius) < 1e-3f, $"tooth at {r}");
            float a = Angle(), step = a - last;
            // Undoes that jump: going from 175 to -176 gives -351, which becomes the true step of
            // 9 degrees. This works because a frame turns the disc only 9 degrees (360 × 0.02 /
            // 0.8), far below half a turn.
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            turned += step;
            last = a;
        }
        // Half a second at 0.8 s a turn is 225 degrees. The turned angle is compared without its
        // sign, so either direction passes, and the tolerance is about one frame's turn.
        float expected = 360f * (Time.TimeSinceStart - start) / 0.8f;
        Assert.True(MathF.Abs(MathF.Abs(turned) - expected) < 10f, $"turned {turned} degrees, expected {expected}");
    }

    private static void Thorns(SceneObject thorns, float startDelay, float delay)
    {
        thorns.GetComponent<TrapThorn>()!.Set("_pushForce", 0f).Set("_startDelay", startDelay).Set("_delay", delay)
            .Set("_hideDelay", 0.4f).Set("_hideDuration", 0.3f).Set("_showDuration", 0.1f);
        // The damage delay is shorter than the 0.9 s cycle, so it has run out before the next
        // rise.
        thorns.Transform.Find("Spikes/Damage Area")!.SceneObject.GetComponent<TrapDamager>()!.Set("_damageDelay", 0.2f);
    }

    [Fact]
    public void Retracted_thorns_under_the_hero_do_not_hurt_during_their_start_delay_then_hurt_at_every_rise()
    {
        var rig = Rig.Build("Traps/Thorns", new Vector3(0f, 0.05f, 0f), t => Thorns(t, startDelay: 0.6f, delay: 0.4f));
        TrapDamager area = rig.Trap.GetComponent<TrapThorn>()!.Damager!;
        rig.FramesFor(0.9f);
        Assert.Empty(rig.Hits);
        // While the spikes are down the damage area is switched off, which is why standing on them
        // does no harm.
        Assert.False(area.SceneObject.ActiveSelf);

        // One cycle: 0.1 s to arm, 0.1 s up, 0.4 s up, 0.3 s down. The hero stands on them through three.
        rig.FramesFor(0.4f);
        Assert.Single(rig.Hits);
        // Two more full cycles of 0.9 s, hence two more hits.
        rig.FramesFor(1.8f);
        Assert.Equal(3, rig.Hits.Count);
        // Measured between the last two hits, so the start delay plays no part in it.
        float cycle = rig.Hits[2] - rig.Hits[1];
        Assert.True(MathF.Abs(cycle - 0.9f) < 0.05f, $"hits at {string.Join(", ", rig.Hits)}");
    }
}
