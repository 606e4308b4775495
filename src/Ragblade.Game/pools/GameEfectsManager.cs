using Pools;
using Ragblade.Engine.Serialization;

namespace Effects;

/// <summary>The level's effects: one pool per kind.</summary>
public class GameEfectsManager : EffectsManager
{
    public static new GameEfectsManager? Instance { get; private set; }

    [Serialized] private Pool? _ballExplosionPool;
    [Serialized] private Pool? _barrelExplosionPool;
    [Serialized] private Pool? _bloodPool;

    // Replaces the base creation step: the game reaches effects through this class only.
    protected override void OnCreate() => Instance = this;

    public override SimpleEffect? GetEffect(EffectType effectType)
    {
        Pool? pool = effectType switch
        {
            EffectType.Blood => _bloodPool,
            EffectType.BarrelExplosion => _barrelExplosionPool,
            EffectType.BallExplosion => _ballExplosionPool,
            _ => throw new InvalidOperationException($"Effect type not assigned {effectType} to Effects"),
        };
        if (pool == null) throw new InvalidOperationException($"Effect type not assigned {effectType} to Effects");
        return pool.GetElement() as SimpleEffect;
    }
}
