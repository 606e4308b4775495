using System.Collections;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// A boss's charged blow: a wind-up after a delay ("Boss Attack"), the animation frozen at the blow while
/// a charge builds, then the strike with the damage volume open and the impact effect, until the attack
/// clip ends. An attack once begun always finishes; its end decides what comes next (another attack after
/// the cool-down, a look at the hero, or rest).
/// </summary>
public class BossEnemyAttackBehaviour : AttackBehaviour
{
    private const string AttackTrigger = "Boss Attack";

    [Serialized] private Animator? _animator;
    [Serialized] private BossEnemy? _bossEnemy;
    [Serialized] private DamageTrigger? _damageTrigger;
    [Serialized] private ParticleEffect? _chargeEffect;
    [Serialized] private ParticleEffect? _attackEffect;
    [Serialized] private float _beforeAttackDealy;
    [Serialized] private float _chargeDuration;
    [Serialized] private bool _isDisconnectable;
    [Serialized] private float _attackEffectDelay;

    private bool _isAttacked;
    private float _timeNextAttack;

    public bool IsAttacked => _isAttacked;
    public DamageTrigger? DamageTrigger => _damageTrigger;

    private bool BossAlive => _bossEnemy != null && _bossEnemy.IsAlive;

    /// <summary>A dead hero is no target: nothing starts against him any more.</summary>
    private bool TargetAlive => _targetPlayer == null || _targetPlayer.IsAlive;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _chargeEffect?.Stop();
        if (_damageTrigger == null) return;
        _damageTrigger.SetDamage(_damage);
        _damageTrigger.SetPushForce(_pushForce);
        _damageTrigger.SetDisconnectable(_isDisconnectable);
    }

    protected override void OnPlayerInFar(PlayerCharacter playerCharacter)
    {
        base.OnPlayerInFar(playerCharacter);
        if (BossAlive && !_isAttacked) Look();
    }

    protected override void OnPlayerOutFar(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutFar(playerCharacter);
        if (BossAlive && !_isAttacked) _bossEnemy!.StopLookAtPlayer();
    }

    protected override void OnPlayerInNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerInNear(playerCharacter);
        if (BossAlive && !_isAttacked) StartAttack();
    }

    protected override void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutNear(playerCharacter);
        if (BossAlive && !_isAttacked) StopAttack();
    }

    public override void StartAttack()
    {
        if (!TargetAlive) return;
        base.StartAttack();
    }

    protected override IEnumerator AttackWithDeley()
    {
        float wait = Math.Clamp(_timeNextAttack - Time.TimeSinceStart, 0f, 100f);
        if (wait > 0f) yield return Wait.Seconds(wait);
        if (_beforeAttackDealy > 0f) yield return Wait.Seconds(_beforeAttackDealy);
        // The view behind the menu is no fight; nor is a hero who died meanwhile.
        while (!Enemy.LevelInPlay()) yield return null;
        if (!TargetAlive || !BossAlive) yield break;
        _chargeEffect?.Play();
        _isAttacked = true;
        _animator?.SetTrigger(AttackTrigger);
    }

    /// <summary>The attack clip reached the blow: it freezes there while the charge builds.</summary>
    public void OnMidAttack()
    {
        if (!BossAlive) return;
        if (_animator != null) _animator.Speed = 0f;
        StartRoutine(WaitChargeAttack());
    }

    private IEnumerator WaitChargeAttack()
    {
        yield return Wait.Seconds(_chargeDuration);
        if (_attackEffect != null) _attackEffect.EffectTime = 0f;
        _chargeEffect?.Stop();
        _damageTrigger?.Activate();
        if (_animator != null) _animator.Speed = 1f;
        yield return Wait.Seconds(_attackEffectDelay);
        _attackEffect?.Play();
    }

    /// <summary>The attack clip ended: the volume closes and what follows depends on where the hero is now.</summary>
    public void OnEndAttack()
    {
        if (!BossAlive) return;
        _attackEffect?.Stop();
        _damageTrigger?.Deactivate();
        _isAttacked = false;
        _timeNextAttack = Time.TimeSinceStart + _attackDelay;
        if (!TargetAlive)
        {
            _bossEnemy!.StopLookAtPlayer();
            return;
        }
        switch (_toEnemyPlayerState)
        {
            case ToEnemyPlayerState.InNear:
                StartAttack();
                break;
            case ToEnemyPlayerState.InFar:
                Look();
                break;
            default:
                // The hero left during the blow: the boss stops tracking him until he comes back.
                _bossEnemy!.StopLookAtPlayer();
                break;
        }
    }

    /// <summary>One look routine at a time: the one running is stopped before the next starts.</summary>
    private void Look()
    {
        _bossEnemy!.StopLookAtPlayer();
        _bossEnemy.LookToPlayer();
    }

    protected override void OnEnemyDie(Unit unit)
    {
        base.OnEnemyDie(unit);
        StopAllRoutines();
        _isAttacked = false;
        if (_animator != null) _animator.Speed = 1f;
        _damageTrigger?.Deactivate();
        _chargeEffect?.Stop();
        _attackEffect?.Stop();
    }
}
