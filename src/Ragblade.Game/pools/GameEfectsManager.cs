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
    [Serialized] private Pool? _sparksPool;
    [Serialized] private Pool? _debrisPool;

    // Replaces the base creation step: the game reaches effects through this class only.
    protected override void OnCreate() => Instance = this;

    /// <summary>Whether the level has a pool for the kind (sparks and debris are extras a level may go without).</summary>
    public bool Has(EffectType effectType) => effectType switch
    {
        EffectType.Blood => _bloodPool != null,
        EffectType.BarrelExplosion => _barrelExplosionPool != null,
        EffectType.BallExplosion => _ballExplosionPool != null,
        EffectType.Sparks => _sparksPool != null,
        EffectType.Debris => _debrisPool != null,
        _ => false,
    };

    /// <summary>Plays an extra effect where the level has its pool; nothing otherwise.</summary>
    public static void PlayIfPooled(EffectType effectType, System.Numerics.Vector3 position)
    {
        GameEfectsManager? effects = Instance;
        if (effects == null || effects.IsDestroyed || !effects.Has(effectType)) return;
        effects.CreateEffect(effectType, position);
    }

    public override SimpleEffect? GetEffect(EffectType effectType)
    {
        Pool? pool = effectType switch
        {
            EffectType.Blood => _bloodPool,
            EffectType.BarrelExplosion => _barrelExplosionPool,
            EffectType.BallExplosion => _ballExplosionPool,
            EffectType.Sparks => _sparksPool,
            EffectType.Debris => _debrisPool,
            _ => throw new InvalidOperationException($"Effect type not assigned {effectType} to Effects"),
        };
        if (pool == null) throw new InvalidOperationException($"Effect type not assigned {effectType} to Effects");
        return pool.GetElement() as SimpleEffect;
    }
}
