using System.Numerics;
using Effects;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>
/// The hero's side of every contact of one ragdolled bone: it reports that the body touched something,
/// damages what it bumps into on the damageable layer, and is the door through which damage areas and
/// traps hurt and knock the hero.
/// </summary>
public class PlayerBone : UnitBone
{
    /// <summary>Contacts with these layers are neither damage nor a touch.</summary>
    public const int IgnoredLayerA = 7, IgnoredLayerB = 10;
    /// <summary>What a bone bumps into on this layer takes a point of damage instead of ending a flight.</summary>
    public const int DamagableLayer = 17;

    private RagdolledBone? _ragdolledBone;

    public PlayerCharacter? PlayerCharacter { get; private set; }

    public event SimpleHandler? Touched;

    public void SetPlayer(PlayerCharacter playerCharacter)
    {
        PlayerCharacter = playerCharacter;
        _ragdolledBone = GetComponent<RagdolledBone>();
    }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!enter) return;
        int layer = collider.SceneObject.Layer;
        if (layer == IgnoredLayerA || layer == IgnoredLayerB) return;
        if (layer == DamagableLayer)
        {
            collider.SceneObject.GetComponent<IDamagable>()?.GetDamage(1f, Transform);
            return;
        }
        Touched?.Invoke();
    }

    public override void AddVelocity(Vector3 velocity) => _ragdolledBone?.AddVelocity(velocity);

    /// <summary>Damage from a damage area or a trap: the blow's angle chooses the cut if it kills.</summary>
    public void GetDamage(float damage, float angle, Transform from)
    {
        PlayerCharacter hero = Hero();
        float before = hero.CurrentHealth;
        hero.GetBoneDamage(damage, angle, _ragdolledBone!);
        if (damage < 1f || hero.CurrentHealth == before) return;
        // The level's effects live in the game's effects manager; the base manager's instance stays empty.
        GameEfectsManager? effects = GameEfectsManager.Instance;
        if (effects == null || effects.IsDestroyed) return;
        Vector3 position = Transform.Position;
        if (effects.CreateEffect(EffectType.Blood, position) is BloodCollisionEffect blood)
        {
            blood.SetParent(Transform);
            blood.SetRotation(Rotation.LookRotation(from.Position - position, Vector3.UnitY));
        }
    }

    public override void GetDamage(float damage, ref bool isKilled) => Hero().GetLineDamage(damage);

    public override void GetDamage(float damage) => Hero().GetLineDamage(damage);

    public override void Craush() => Hero().Crush();

    private PlayerCharacter Hero() => PlayerCharacter
        ?? throw new InvalidOperationException($"Hero bone '{SceneObject.Name}' has no hero; SetPlayer must come first.");
}
