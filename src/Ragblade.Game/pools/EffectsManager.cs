/*
 * Gives callers one way to place an effect, while a subclass's GetEffect decides where it comes
 * from.
 */
using System.Numerics;
using Ragblade.Engine.Scene;

namespace Effects;

/// <summary>Hands out effects by kind and places them.</summary>
public abstract class EffectsManager : Component
{
    public static EffectsManager? Instance { get; protected set; }

    protected override void OnCreate() => Instance = this;

    public abstract SimpleEffect? GetEffect(EffectType effectType);

    public SimpleEffect? CreateEffect(EffectType effectType, Vector3 position)
    {
        SimpleEffect? effect = GetEffect(effectType);
        // Placed after the hand-out because SimpleEffect.Rebind resets the position to zero.
        if (effect != null) effect.Transform.Position = position;
        return effect;
    }
}
