/*
 * Turns an already built humanoid enemy body into a boss by adding components and wiring their
 * fields. Add works in dependency order: the BossEnemy comes first, then the two particle effects,
 * then the attack behaviour that refers to all three, and last the notifier that refers to the
 * attack. Effect builds the settings both effects share, and Add then overrides what differs.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Content;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>
/// What makes the enemy body a boss: its enemy and charged attack on the root, the attack notifier beside
/// the animator (the heavy attack's events reach it), the boss's machine, and its charge and impact effects.
/// Tunables are at safe defaults here; `Templates/Enemies/Boss` sets them.
/// </summary>
internal static class BossParts
{
    public const string ChargeEffectName = "Boss Charge", ImpactEffectName = "Boss Impact";
    public const string ArrowTemplateName = "Enemies/Boss Arrow";

    public static BossEnemy Add(ContentLibrary library, SceneObject root, Animator animator, RagdollController controller,
        EnemyDetectTrigger far, EnemyDetectTrigger near, SceneObject normalizer, DamageTrigger damageArea, SceneObject hips)
    {
        animator.Controller = HumanoidAnimations.BossController;
        // Fields are set by name in strings, so the compiler will not notice a field renamed in
        // BossEnemy; change both together. The hips object should already carry its RagdolledBone,
        // and the arrow is passed as null when the library returns no such template.
        var boss = root.AddComponent<BossEnemy>()
            .Set("_maxHealth", 3f)
            .Set("_ragdollController", controller)
            .Set("_enemyDetectTriggerFar", far)
            .Set("_enemyDetectTriggerNear", near)
            .Set("_rotateTransform", normalizer.Transform)
            .Set("_arrowTemplate", library.FindTemplate(ArrowTemplateName)?.GetComponent<Arrow>())
            .Set("_animator", animator)
            .Set("_rotateSpeed", 4f)
            .Set("_lookOffset", new Vector3(0f, 0f, -0.4f))
            .Set("_nonRootEuler", Vector3.UnitY)
            .Set("_hips", hips.GetComponent<RagdolledBone>())
            .Set("_velocityMultiplier", 0.5f);
        UnitTriggers.Mark(controller.Transform, boss);

        // Loops around the body at 0.9 above the normalizer. The negative gravity factor replaces
        // the zero set by Effect and makes the particles drift upwards.
        ParticleEffect charge = Effect(normalizer, ChargeEffectName, new Vector3(0f, 0.9f, 0f), new Vector4(1f, 0.35f, 0.1f, 1f), looping: true);
        charge.EmissionRate = 50f;
        charge.SpeedMin = 0.3f;
        charge.SpeedMax = 0.9f;
        charge.GravityFactor = -0.4f;
        charge.EmitRadius = 0.9f;
        // A single burst of 60 particles at time 0, placed 0.9 below the normalizer and 0.6 along
        // its negative Z. No emission rate is set here, unlike for the charge.
        ParticleEffect impact = Effect(normalizer, ImpactEffectName, new Vector3(0f, -0.9f, -0.6f), new Vector4(1f, 0.85f, 0.5f, 1f), looping: false);
        impact.Bursts.Add(new ParticleBurst { Time = 0f, Count = 60 });
        impact.SpeedMin = 3f;
        impact.SpeedMax = 6f;
        impact.ConeAngle = 70f;

        // Takes the same detection triggers and animator as the BossEnemy, so both react to the
        // same surroundings and drive one animator.
        var attack = root.AddComponent<BossEnemyAttackBehaviour>()
            .Set("_enemyDetectTriggerNear", near)
            .Set("_enemyDetectTriggerFar", far)
            .Set("_attackDelay", 1.5f)
            .Set("_damage", 1)
            .Set("_pushForce", 6f)
            .Set("_animator", animator)
            .Set("_bossEnemy", boss)
            .Set("_damageTrigger", damageArea)
            .Set("_chargeEffect", charge)
            .Set("_attackEffect", impact)
            .Set("_beforeAttackDealy", 0.4f)
            .Set("_chargeDuration", 0.8f)
            .Set("_isDisconnectable", true)
            .Set("_attackEffectDelay", 0.1f);
        animator.SceneObject.AddComponent<BossAttackNotifyer>().Set("_bossEnemyAttackBehaviour", attack);
        return boss;
    }

    /// <summary>
    /// Makes a child object with a glowing, weightless effect that does not start when enabled, so
    /// its owner has to play it. Values set here are a base that the caller may change on the
    /// returned effect.
    /// </summary>
    private static ParticleEffect Effect(SceneObject parent, string name, Vector3 position, Vector4 color, bool looping)
    {
        SceneObject obj = SceneObject.CreateTemplate(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Looping = looping;
        effect.PlayOnEnable = false;
        // One loop lasts 1 s, a single shot 0.5 s. Particles live 0.3 to 0.6 s, so the
        // longest-lived ones of a burst at time 0 outlast the 0.5 s.
        effect.Duration = looping ? 1f : 0.5f;
        effect.LifetimeMin = 0.3f;
        effect.LifetimeMax = 0.6f;
        effect.SizeMin = 0.08f;
        effect.SizeMax = 0.16f;
        effect.StartColor = color;
        // Only alpha changes over a particle's life, so it fades out without shifting hue: (1,
        // 0.35, 0.1, 1) ends as (1, 0.35, 0.1, 0).
        effect.EndColor = new Vector4(color.X, color.Y, color.Z, 0f);
        effect.GravityFactor = 0f;
        effect.Glow = true;
        return effect;
    }
}
