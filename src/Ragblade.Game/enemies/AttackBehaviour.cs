/*
 * Detection areas drive this component: the handlers attached in OnCreate record the hero, two
 * range flags and a combined state, but start nothing themselves. A derived class decides when to
 * call StartAttack, as the boss does on near entry. StartAttack runs the overridable
 * AttackWithDeley routine, which here calls the Attack hook after each delay. Either death handler
 * ends that routine through StopAttack, and OnDestroyed detaches the subscriptions.
 */
using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// An enemy's attack, beside its movement and looks: it keeps its own record of where the hero is from
/// the same detection areas, runs a repeating attack (one every <see cref="_attackDelay"/> seconds, the
/// first after one delay too), and stops attacking when the hero or its own enemy dies.
/// </summary>
public class AttackBehaviour : Component
{
    public event SimpleHandler? MeeleAttackStart;
    public event SimpleHandler? RangeAttackStart;

    public ToEnemyPlayerState _toEnemyPlayerState = ToEnemyPlayerState.Out;

    [Serialized] protected EnemyDetectTrigger? _enemyDetectTriggerNear;
    [Serialized] protected EnemyDetectTrigger? _enemyDetectTriggerFar;
    [Serialized] protected float _attackDelay;
    [Serialized] protected int _damage;
    [Serialized] protected float _pushForce;

    protected Enemy? _enemy;
    protected PlayerCharacter? _targetPlayer;
    protected bool _inNear, _inFar;
    protected Routine? _attackRoutine;

    /// <summary>
    /// Filled in OnCreate before any += uses them: adding a null delegate is legal in C# and would
    /// silently subscribe nothing.
    /// </summary>
    private PlayerHandler? _onInNear, _onOutNear, _onInFar, _onOutFar;
    private UnitHandler? _onPlayerDie, _onEnemyDie;
    private PlayerCharacter? _hero;
    private WaitSeconds? _attackWait;

    /// <summary>
    /// The field keeps its reference when a routine finishes by itself, as an override with no loop
    /// can, so a non-null field alone does not mean an attack is running.
    /// </summary>
    public bool IsAttacking => _attackRoutine != null && _attackRoutine.IsRunning;

    protected override void OnCreate()
    {
        _enemy = GetComponent<Enemy>();
        _onInNear = OnPlayerInNear;
        _onOutNear = OnPlayerOutNear;
        _onInFar = OnPlayerInFar;
        _onOutFar = OnPlayerOutFar;
        _onPlayerDie = OnPlayerDie;
        _onEnemyDie = OnEnemyDie;
        if (_enemyDetectTriggerFar != null)
        {
            _enemyDetectTriggerFar.PlayerIn += _onInFar;
            _enemyDetectTriggerFar.PlayerOut += _onOutFar;
        }
        if (_enemyDetectTriggerNear != null)
        {
            _enemyDetectTriggerNear.PlayerIn += _onInNear;
            _enemyDetectTriggerNear.PlayerOut += _onOutNear;
        }
        // A dead enemy strikes no more, whatever its body and weapon do after it.
        if (_enemy != null) _enemy.Died += _onEnemyDie;
    }

    protected override void OnFirstFrame()
    {
        // The hero is remembered so that OnDestroyed detaches from this same object, whatever
        // GeneralObjects holds by then.
        _hero = GeneralObjects.Instance?.PlayerCharacter;
        if (_hero != null) _hero.Died += _onPlayerDie;
    }

    protected override void OnDestroyed()
    {
        if (_enemyDetectTriggerFar != null)
        {
            _enemyDetectTriggerFar.PlayerIn -= _onInFar;
            _enemyDetectTriggerFar.PlayerOut -= _onOutFar;
        }
        if (_enemyDetectTriggerNear != null)
        {
            _enemyDetectTriggerNear.PlayerIn -= _onInNear;
            _enemyDetectTriggerNear.PlayerOut -= _onOutNear;
        }
        if (_hero != null) _hero.Died -= _onPlayerDie;
        if (_enemy != null) _enemy.Died -= _onEnemyDie;
    }

    /// <summary>Starts the repeating attack; one already running is stopped first, so one stop always ends the attacks.</summary>
    public virtual void StartAttack()
    {
        StopAttackCrorutine();
        _attackRoutine = StartRoutine(AttackWithDeley());
    }

    public virtual void StopAttack()
    {
        if (IsDestroyed || _attackRoutine == null) return;
        StopAttackCrorutine();
    }

    public virtual void Attack() { }

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived classes and outside callers go
    /// through this method.
    /// </summary>
    public void CallStartMeleAttack() => MeeleAttackStart?.Invoke();

    public void CallStartRangeAttack() => RangeAttackStart?.Invoke();

    protected void StopAttackCrorutine()
    {
        if (_attackRoutine == null) return;
        StopRoutine(_attackRoutine);
        _attackRoutine = null;
    }

    protected virtual void OnPlayerInNear(PlayerCharacter playerCharacter)
    {
        // Every handler stores the hero, leaving included, so a non-null target means he was seen
        // once, not that he is in range.
        _targetPlayer = playerCharacter;
        _inNear = true;
        _toEnemyPlayerState = ToEnemyPlayerState.InNear;
    }

    protected virtual void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        _targetPlayer = playerCharacter;
        _inNear = false;
        // The flags are kept apart so leaving one area can fall back on the other: with _inFar
        // true the state becomes InFar, otherwise Out.
        _toEnemyPlayerState = _inFar ? ToEnemyPlayerState.InFar : ToEnemyPlayerState.Out;
    }

    protected virtual void OnPlayerInFar(PlayerCharacter playerCharacter)
    {
        _targetPlayer = playerCharacter;
        _inFar = true;
        _toEnemyPlayerState = ToEnemyPlayerState.InFar;
    }

    protected virtual void OnPlayerOutFar(PlayerCharacter playerCharacter)
    {
        _targetPlayer = playerCharacter;
        _inFar = false;
        _toEnemyPlayerState = _inNear ? ToEnemyPlayerState.InNear : ToEnemyPlayerState.Out;
    }

    /// <summary>Its own enemy died: no strike starts again.</summary>
    protected virtual void OnEnemyDie(Unit unit)
    {
        unit.Died -= _onEnemyDie;
        StopAttack();
    }

    private void OnPlayerDie(Unit unit)
    {
        unit.Died -= _onPlayerDie;
        StopAttack();
    }

    protected virtual IEnumerator AttackWithDeley()
    {
        while (true)
        {
            // The wait object is reused until the delay changes; a new delay counts from the next
            // round, not the one in progress.
            if (_attackWait == null || _attackWait.Seconds != _attackDelay) _attackWait = Wait.Seconds(_attackDelay);
            yield return _attackWait;
            // A strike that falls due out of play is skipped, not postponed: with a delay of 2 and
            // play starting at 5 seconds, those at 2 and 4 are lost and the first lands at about
            // 6.
            if (Enemy.LevelInPlay()) Attack();
        }
    }
}
