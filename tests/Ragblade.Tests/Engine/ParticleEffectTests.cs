/*
 * Tests particle effects by stepping a world 0.02 s at a time and reading the effect's live state.
 * A test makes its TestWorld, takes an effect from Make, advances with world.Frames and then
 * compares ParticleCount, Particles or EffectTime. Since frame time and lifetime are fixed, the
 * expected counts can be worked out by hand.
 */
using System.Numerics;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Engine;

public class ParticleEffectTests
{
    /// <summary>
    /// Setup runs on the template before it is cloned, so the clone starts with those values
    /// already in place. Equal minimum and maximum lifetimes pin particle life to 1 s unless setup
    /// changes it.
    /// </summary>
    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var obj = SceneObject.CreateTemplate("Effect");
        var effect = obj.AddComponent<ParticleEffect>();
        effect.LifetimeMin = effect.LifetimeMax = 1f;
        setup(effect);
        return SceneObject.Clone(obj).GetComponent<ParticleEffect>()!;
    }

    [Fact]
    public void Bursts_and_rate_emit_on_scaled_time_and_time_scale_zero_freezes_them()
    {
        var world = new TestWorld(frameTime: 0.02f);
        ParticleEffect effect = Make(e =>
        {
            e.Duration = 5f;
            e.EmissionRate = 50f;
            e.Bursts.Add(new ParticleBurst { Time = 0f, Count = 10 });
            e.GravityFactor = 0f;
        });
        world.Frames(25); // 0.5 s: the burst and 25 from the rate
        Assert.InRange(effect.ParticleCount, 34, 36);
        Time.TimeScale = 0f;
        int frozen = effect.ParticleCount;
        Vector3 p = effect.Particles[0].Position;
        world.Frames(50);
        Assert.Equal(frozen, effect.ParticleCount);
        Assert.Equal(p, effect.Particles[0].Position);
    }

    [Fact]
    public void Particles_age_out_after_their_lifetime_and_stop_emitting_keeps_those_already_out()
    {
        var world = new TestWorld(frameTime: 0.02f);
        ParticleEffect effect = Make(e => { e.Duration = 10f; e.EmissionRate = 100f; e.Looping = true; });
        world.Frames(30);
        effect.StopEmitting();
        int out0 = effect.ParticleCount;
        Assert.True(out0 > 0);
        // The oldest particle is at most 0.6 s old when emission stops, so 0.1 s later none has
        // reached 1 s. The 60 frames after that add 1.2 s, which outlasts them all.
        world.Frames(5);
        Assert.InRange(effect.ParticleCount, 1, out0);
        world.Frames(60);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
    }

    [Fact]
    public void Stop_clears_and_play_restarts_the_bursts_from_time_zero()
    {
        var world = new TestWorld(frameTime: 0.02f);
        ParticleEffect effect = Make(e => { e.Duration = 1f; e.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 7 }); });
        world.Frames(10);
        Assert.Equal(7, effect.ParticleCount);
        effect.Stop();
        Assert.Equal((0, 0f, false), (effect.ParticleCount, effect.EffectTime, effect.IsPlaying));
        effect.Play();
        // Three frames reach 0.06 s, short of the burst at 0.1 s; three more reach 0.12 s and pass
        // it.
        world.Frames(3);
        Assert.Equal(0, effect.ParticleCount);
        world.Frames(3);
        Assert.Equal(7, effect.ParticleCount);
    }

    [Fact]
    public void An_effect_draws_on_its_own_random_numbers_and_plays_the_same_at_the_same_place()
    {
        var world = new TestWorld(frameTime: 0.02f);
        ParticleEffect Burst(Vector3 at)
        {
            // PlayOnEnable is off so that the position can be set before Play starts the burst.
            ParticleEffect e = Make(s => { s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 40 }); s.PlayOnEnable = false; s.EmitRadius = 0.3f; });
            e.Transform.Position = at;
            return e;
        }
        ParticleEffect a = Burst(new Vector3(1, 2, 0)), b = Burst(new Vector3(1, 2, 0)), c = Burst(new Vector3(4, 2, 0));
        global::Ragblade.Engine.Rng.Seed(5);
        // Reads the value that follows seed 5, then seeds again. Had the effects drawn from this
        // shared generator, the next value would no longer match.
        float expected = global::Ragblade.Engine.Rng.Value;
        global::Ragblade.Engine.Rng.Seed(5);
        a.Play(); b.Play(); c.Play();
        world.Frames(2);
        Assert.Equal(expected, global::Ragblade.Engine.Rng.Value);
        Assert.Equal(40, a.ParticleCount);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles[0].Velocity, c.Particles[0].Velocity);
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.Turn, -1f, 1f));
    }
}
