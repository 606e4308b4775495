using System.Numerics;
using Effects;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

/// <summary>
/// An enemy's side of one ragdolled bone: blows with a source cut along the blow's angle and bleed, plain
/// blows take the default cut, knocks are handed to the enemy, and a crush asks the enemy to crush.
/// </summary>
public class EnemyBone : UnitBone
{
    private Enemy? _enemy;
    private RagdolledBone? _ragdolledBone;

    public Enemy? Enemy => _enemy;

    protected override void OnCreate() => _ragdolledBone = GetComponent<RagdolledBone>();

    public void SetEnemy(Enemy enemy)
    {
        _enemy = enemy;
        _ragdolledBone ??= GetComponent<RagdolledBone>();
    }

    /// <summary>
    /// The blow's angle is how far <paramref name="from"/> leans from upright (0 upright, 90 on its side,
    /// 180 upside down). Blood sprays back at the attacker when the blow changed the enemy's health.
    /// </summary>
    public override void GetDamage(float damage, Transform from)
    {
        Enemy enemy = Owner();
        float angle = RotationTool.UpAngle(from);
        float before = enemy.CurrentHealth;
        enemy.GetBoneDamage(damage, angle, _ragdolledBone!);
        if (enemy.CurrentHealth == before) return;
        GameEfectsManager? effects = GameEfectsManager.Instance;
        if (effects == null || effects.IsDestroyed) return;
        Vector3 position = Transform.Position;
        if (effects.CreateEffect(EffectType.Blood, position) is not BloodCollisionEffect blood) return;
        // A killing blow has just hidden the body with this bone: blood hung from it would go home unseen,
        // so it stays where the bone was.
        if (SceneObject.ActiveInHierarchy) blood.SetParent(Transform);
        blood.SetRotation(Rotation.LookRotation(from.Position - position, Vector3.UnitY));
    }

    public override void GetDamage(float damage, ref bool isKilled) => Owner().GetLineDamage(damage);

    public override void GetDamage(float damage) => Owner().GetLineDamage(damage);

    public override void AddVelocity(Vector3 velocity)
    {
        base.AddVelocity(velocity);
        Owner().OnVelocityAdded(velocity, _ragdolledBone!);
    }

    public override void Craush() => Owner().Crush();

    private Enemy Owner() => _enemy
        ?? throw new InvalidOperationException($"Enemy bone '{SceneObject.Name}' has no enemy; SetEnemy must come first.");
}
