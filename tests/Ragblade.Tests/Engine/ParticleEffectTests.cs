using System.Numerics;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Engine;

public class ParticleEffectTests
{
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
        world.Frames(3);
        Assert.Equal(0, effect.ParticleCount);
        world.Frames(3);
        Assert.Equal(7, effect.ParticleCount);
    }
}
