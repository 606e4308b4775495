using Ragblade.Engine.Animation;
using Ragblade.Engine.Serialization;

/// <summary>
/// The foot soldier's melee: while the hero is in the near area it swings every attack delay (the
/// "Attack" animation) and opens its weapon's damage volume for a short window per strike.
/// </summary>
public class SimpleEnemyAttackBehaviour : AttackBehaviour
{
    [Serialized] private Animator? _animator;
    [Serialized] private DamageTrigger? _damageTrigger;
    [Serialized] private float _activateDelay;
    [Serialized] private float _deactivateDelay;

    public DamageTrigger? DamageTrigger => _damageTrigger;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_damageTrigger == null) return;
        _damageTrigger.SetDamage(_damage);
        _damageTrigger.SetPushForce(_pushForce);
    }

    protected override void OnPlayerInNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerInNear(playerCharacter);
        StartAttack();
    }

    protected override void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutNear(playerCharacter);
        StopAttack();
    }

    public override void Attack()
    {
        _animator?.SetTrigger("Attack");
        GameSounds.Play(GameSound.EnemyStrike);
        _damageTrigger?.DoAciveWithDelay(_activateDelay, _deactivateDelay);
    }

    /// <summary>The weapon flies off with the dead enemy's hand: its strike window must not open any more.</summary>
    protected override void OnEnemyDie(Unit unit)
    {
        base.OnEnemyDie(unit);
        _damageTrigger?.SwitchOff();
    }
}
