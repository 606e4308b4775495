/*
 * Checks how pooled particle effects are handed out, play and come home. Make builds a small
 * level: a trash collector, a blood and a loop template, a pool for each, and a GameEfectsManager
 * that maps effect types to those pools. The tests ask the manager for an effect, step the world
 * at 60 frames a second and compare the pool's idle count, the effect's parent and its particle
 * state with the times set in Make.
 */
using System.Numerics;
using Effects;

using Pools;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.pools;

public class EffectTests
{
    private sealed class Level
    {
        public TestWorld World = null!;
        public GameEfectsManager Effects = null!;
        public Pool BloodPool = null!;
        public Pool LoopPool = null!;
    }

    /// <summary>
    /// Builds the level and runs one frame, after which the pools are filled: 2 idle blood effects
    /// and 1 loop effect. The argument sets how long blood stays out, so a test can bring its
    /// return close or push it out of the way.
    /// </summary>
    private static Level Make(float bloodReturn = 1f)
    {
        var level = new Level { World = new TestWorld() };
        SceneObject.Create("Trash").AddComponent<TrashCollector>();

        var blood = SceneObject.CreateTemplate("Blood");
        var bloodParticles = blood.AddComponent<ParticleEffect>();
        bloodParticles.EmissionRate = 60f;
        // Far longer than the 0.5 given to the blood component below, so an early end of the
        // emission is that component's doing and not the particles' own.
        bloodParticles.Duration = 5f;
        blood.AddComponent<BloodCollisionEffect>().Set("_returnToPoolTime", bloodReturn).Set("_duration", 0.5f);

        var loop = SceneObject.CreateTemplate("Loop");
        var loopParticles = loop.AddComponent<ParticleEffect>();
        loopParticles.EmissionRate = 30f;
        loopParticles.Looping = true;
        loop.AddComponent<LoopEffect>().Set("_returnToPoolTime", 2f).Set("_deactivateDelay", 1f);

        level.BloodPool = SceneObject.Create("Blood Pool").AddComponent<Pool>().Set("_element", blood).Set("_startPoolSize", 2);
        level.LoopPool = SceneObject.Create("Loop Pool").AddComponent<Pool>().Set("_element", loop).Set("_startPoolSize", 1);
        // Both explosion types draw on the single loop pool, so an effect taken for one leaves
        // none idle for the other.
        level.Effects = SceneObject.Create("Effects").AddComponent<GameEfectsManager>()
            .Set("_bloodPool", level.BloodPool).Set("_ballExplosionPool", level.LoopPool).Set("_barrelExplosionPool", level.LoopPool);
        level.World.Frames(1);
        return level;
    }

    [Fact]
    public void Created_effect_is_placed_active_and_playing_from_the_start()
    {
        Level level = Make();
        SimpleEffect effect = GameEfectsManager.Instance!.CreateEffect(EffectType.Blood, new Vector3(3, 2, 0))!;
        Assert.Equal(new Vector3(3, 2, 0), effect.Transform.Position);
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        ParticleEffect particles = effect.GetComponent<ParticleEffect>()!;
        Assert.True(particles.IsPlaying);
        // No frame has run since the effect was created, so its time must still be zero.
        Assert.Equal(0f, particles.EffectTime);
        level.World.Frames(10);
        Assert.True(particles.ParticleCount > 0);
        // A GameEfectsManager in the scene does not fill the separate EffectsManager.Instance.
        Assert.Null(EffectsManager.Instance);
    }

    [Fact]
    public void Loop_effect_stops_emitting_at_its_return_time_and_is_home_after_the_delay()
    {
        Level level = Make();
        SimpleEffect effect = level.Effects.CreateEffect(EffectType.BallExplosion, Vector3.Zero)!;
        ParticleEffect particles = effect.GetComponent<ParticleEffect>()!;
        // The effect stops emitting at 2 s and goes home 1 s later. The frame counts bracket both
        // moments: 115 and 125 frames lie around 2 s, 180 and 190 around 3 s.
        level.World.Frames(115); // 1.92 s
        Assert.True(particles.IsEmitting);
        level.World.Frames(10);  // 2.08 s
        Assert.False(particles.IsEmitting);
        // Not emitting but still active, which leaves the living particles time to fade.
        Assert.True(effect.SceneObject.ActiveSelf);
        level.World.Frames(55);  // 3.0 s
        Assert.Equal(0, level.LoopPool.ElementsCount);
        level.World.Frames(10);
        Assert.Equal(1, level.LoopPool.ElementsCount);
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Blood_on_a_bone_moves_with_it_and_is_under_the_trash_again_on_its_next_hand_out()
    {
        Level level = Make(bloodReturn: 0.5f);
        var bone = SceneObject.Create("Bone");
        var effect = (BloodCollisionEffect)level.Effects.CreateEffect(EffectType.Blood, new Vector3(1, 0, 0))!;
        effect.SetParent(bone.Transform);
        // The effect sits at (1, 0, 0) under a bone at the origin, so lifting the bone by 5 must
        // carry it to (1, 5, 0).
        bone.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), effect.Transform.Position);
        // 40 frames are 0.67 s, past the 0.5 s return time, so both blood effects are idle again.
        level.World.Frames(40);
        Assert.Equal(2, level.BloodPool.ElementsCount);
        SimpleEffect next = level.Effects.GetEffect(EffectType.Blood)!;
        // Both are taken because the pool hands out from the back while a returned element goes to
        // the front: the one that hung on the bone comes second.
        SimpleEffect other = level.Effects.GetEffect(EffectType.Blood)!;
        Assert.Same(TrashCollector.Transform, next.Transform.Parent);
        Assert.Same(TrashCollector.Transform, other.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blood_comes_home_when_the_body_it_hangs_from_is_deactivated_or_destroyed(bool destroy)
    {
        // With 5 s on the clock, a return within the single frame below can only come from the
        // loss of the body.
        Level level = Make(bloodReturn: 5f);
        var body = SceneObject.Create("Enemy");
        // The effect hangs two levels down, so it is an ancestor that is switched off or
        // destroyed, not its direct parent.
        var bone = SceneObject.Create("Hips", body.Transform);
        var effect = (BloodCollisionEffect)level.Effects.CreateEffect(EffectType.Blood, Vector3.Zero)!;
        effect.SetParent(bone.Transform);
        int idle = level.BloodPool.ElementsCount;
        if (destroy) SceneObject.Destroy(body);
        else body.SetActive(false);
        level.World.Frames(1);
        Assert.False(effect.IsDestroyed);
        Assert.Same(TrashCollector.Transform, effect.Transform.Parent);
        Assert.Equal(idle + 1, level.BloodPool.ElementsCount);
        Assert.False(effect.SceneObject.ActiveSelf);
        SimpleEffect again = level.Effects.GetEffect(EffectType.Blood)!;
        Assert.True(again.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Blood_plays_its_splash_stops_emitting_and_drains_without_allocating()
    {
        Level level = Make(bloodReturn: 5f);
        // An earlier splash runs for a second first, so that one-time allocations fall outside the
        // measured spans.
        var warm = (BloodCollisionEffect)level.Effects.CreateEffect(EffectType.Blood, Vector3.One)!;
        level.World.Frames(60);
        var splash = (BloodCollisionEffect)level.Effects.CreateEffect(EffectType.Blood, new Vector3(2, 1, 0))!;
        ParticleEffect particles = splash.GetComponent<ParticleEffect>()!;
        // After 20 frames (0.33 s) the splash still emits; after 80 (1.33 s) it has stopped. The
        // spans cover both phases, and the asserts between them are not measured.
        long allocated = Allocations.During(() => level.World.Frames(20));
        Assert.True(particles.IsEmitting && particles.ParticleCount > 0);
        allocated += Allocations.During(() => level.World.Frames(60));
        Assert.False(particles.IsEmitting);
        Assert.Equal(0, allocated);
        Assert.True(warm.IsHandedOut && splash.IsHandedOut);
    }

    [Fact]
    public void An_unknown_effect_type_is_refused()
    {
        Level level = Make();
        var error = Assert.Throws<InvalidOperationException>(() => level.Effects.GetEffect((EffectType)9));
        Assert.Equal("Effect type not assigned 9 to Effects", error.Message);
    }
}
