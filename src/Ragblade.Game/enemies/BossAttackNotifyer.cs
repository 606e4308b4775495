using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>On the boss's animated body: the attack clip's two events reach the attack behaviour through it.</summary>
public class BossAttackNotifyer : Component
{
    [Serialized] private BossEnemyAttackBehaviour? _bossEnemyAttackBehaviour;

    public void CallMidAttack() => _bossEnemyAttackBehaviour?.OnMidAttack();

    public void CallEndAttack() => _bossEnemyAttackBehaviour?.OnEndAttack();
}
