using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Effects;

/// <summary>Blood placed in a scene by hand: its particles stop after a time; it never leaves.</summary>
public class BloodEffect : Component
{
    [Serialized] private float _duration;
    private ParticleEffect? _particleSystem;

    protected override void OnCreate()
    {
        _particleSystem = GetComponent<ParticleEffect>();
        Invoke(nameof(StopParticles), _duration);
    }

    private void StopParticles() => _particleSystem?.StopEmitting();
}
