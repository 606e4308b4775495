using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Math;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// The base of every foe: a unit with far and near detection areas that tell it where the hero is, a
/// routine that turns its body toward him, a routine that keeps its facing flag up to date, and its death
/// (limp, hidden, unsubscribed). It registers with the level's enemy registry on its first frame.
/// </summary>
public abstract class Enemy : Unit
{
    public ToEnemyPlayerState _toEnemyPlayerState = ToEnemyPlayerState.Out;

    [Serialized] protected CameraVisibleNotifier? _cameraVisibleNotifier;
    [Serialized] protected EnemyDetectTrigger? _enemyDetectTriggerFar;
    [Serialized] protected EnemyDetectTrigger? _enemyDetectTriggerNear;
    [Serialized] protected Transform? _rotateTransform;
    /// <summary>The arrow at the screen's edge that points at this enemy while it is out of view; may be empty.</summary>
    [Serialized] protected Arrow? _arrowTemplate;
    [Serialized] protected Animator? _animator;
    [Serialized] protected float _rotateSpeed;
    [Serialized] protected Vector3 _lookOffset;
    [Serialized] protected Vector3 _nonRootEuler = Vector3.UnitY;
    [Serialized] protected Vector3 _nonRootEuler2;

    protected PlayerCharacter? _playerCharacter;
    protected Transform? _playerTransform;
    protected bool _inNear, _inFar;
    protected Routine? _lookAtPlayerRoutine;
    protected Arrow? _arrow;

    private string _rotateKey = "";
    private bool _subscribedToView;
    private UnitHandler? _onDie;
    private BoolHandler? _onVisibleChanged;
    private PlayerHandler? _onInFar, _onOutFar, _onInNear, _onOutNear;
    private LevelController.LevelHandler? _onGameViewShown;
    private LevelController? _level;
    private static readonly WaitSeconds RotateControllWait = Wait.Seconds(0.5f);

    public Transform RotateTransform => _rotateTransform ?? Transform;

    /// <summary>
    /// Enemies fight only once the level view is up: behind the main menu the player cannot act yet, so
    /// nobody walks up to the hero or strikes him there. A scene without the level flow is always in play.
    /// </summary>
    public static bool LevelInPlay()
    {
        LevelController? level = LevelController.Instance;
        return level == null || level.IsDestroyed || level.LevelIsStarted;
    }
    public bool InNear => _inNear;
    public bool InFar => _inFar;
    public Arrow? OffScreenArrow => _arrow;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onDie = OnDie;
        _onVisibleChanged = OnVisibleChanged;
        _onInFar = OnPlayerInFar;
        _onOutFar = OnPlayerOutFar;
        _onInNear = OnPlayerInNear;
        _onOutNear = OnPlayerOutNear;
        _onGameViewShown = OnGameViewShown;
        _rotateKey = SceneObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Rotate";
        Died += _onDie;
        if (_cameraVisibleNotifier != null) _cameraVisibleNotifier.VisibleChanged += _onVisibleChanged;
        if (_rotateTransform == null) _rotateTransform = Transform;
    }

    protected override void OnFirstFrame()
    {
        if (_enemyDetectTriggerFar != null)
        {
            _enemyDetectTriggerFar.PlayerIn += _onInFar;
            _enemyDetectTriggerFar.PlayerOut += _onOutFar;
            if (_enemyDetectTriggerNear != null)
            {
                _enemyDetectTriggerNear.PlayerIn += _onInNear;
                _enemyDetectTriggerNear.PlayerOut += _onOutNear;
            }
        }
        EnemiesManager manager = EnemiesManager.Instance
            ?? throw new InvalidOperationException($"Enemy '{SceneObject.Name}' needs an EnemiesManager in its level.");
        manager.AddEnemy(this);
        _level = LevelController.Instance;
        if (_level == null) return;
        _level.GameViewShown += _onGameViewShown;
        _subscribedToView = true;
        // An enemy that arrives after the level view is up (spawned later) starts at once.
        if (_level.LevelIsStarted) OnGameViewShown();
    }

    protected override void OnDestroyed() => Unsubscribe();

    public override void GetDamage(float damage, ref bool isKilled) => base.GetDamage(damage, ref isKilled);

    /// <summary>A bone of this enemy was knocked; kinds that react override it.</summary>
    public virtual void OnVelocityAdded(Vector3 velocity, RagdolledBone ragdolledBone) { }

    public void LookToPlayer() => _lookAtPlayerRoutine = StartRoutine(LookAtPlayer());

    public void StopLookAtPlayer()
    {
        if (_lookAtPlayerRoutine != null) StopRoutine(_lookAtPlayerRoutine);
    }

    protected virtual void OnGameViewShown()
    {
        _playerTransform = GeneralObjects.Instance?.PlayerCharacter?.Transform;
        // A hero noticed behind the main menu is engaged now that he can be looked at.
        if (IsAlive && _playerCharacter != null)
        {
            if (_inNear) OnPlayerInNear(_playerCharacter);
            else if (_inFar) OnPlayerInFar(_playerCharacter);
        }
        // Heard once per enemy even if the level view were shown again: one arrow each.
        if (_arrowTemplate == null || _arrow != null || !IsAlive) return;
        Transform? target = _ragdollController?.RootBone?.Transform;
        if (target == null) return;
        _arrow = SceneObject.Clone(_arrowTemplate);
        _arrow.SetTarget(target);
        _arrow.Init();
        _arrow.Activate();
    }

    protected virtual void OnVisibleChanged(bool value) { }

    protected virtual void OnPlayerInFar(PlayerCharacter playerCharacter)
    {
        _playerCharacter = playerCharacter;
        _inFar = true;
        _toEnemyPlayerState = ToEnemyPlayerState.InFar;
        CoroutineSupprot.StartSupportCoroutine(_rotateKey, RotateControll());
    }

    protected virtual void OnPlayerOutFar(PlayerCharacter playerCharacter)
    {
        _playerCharacter = playerCharacter;
        _inFar = false;
        _toEnemyPlayerState = _inNear ? ToEnemyPlayerState.InNear : ToEnemyPlayerState.Out;
        CoroutineSupprot.StopSupprotCoroutine(_rotateKey);
    }

    protected virtual void OnPlayerInNear(PlayerCharacter playerCharacter)
    {
        _playerCharacter = playerCharacter;
        _inNear = true;
        _toEnemyPlayerState = ToEnemyPlayerState.InNear;
    }

    protected virtual void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        _playerCharacter = playerCharacter;
        _inNear = false;
        _toEnemyPlayerState = _inFar ? ToEnemyPlayerState.InFar : ToEnemyPlayerState.Out;
    }

    protected virtual void OnDie(Unit unit)
    {
        _ragdollController?.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        SceneObject.SetActive(false);
        Unsubscribe();
    }

    /// <summary>Turns the body toward the hero every physics step, at <see cref="_rotateSpeed"/> per second.</summary>
    protected virtual IEnumerator LookAtPlayer()
    {
        while (GeneralObjects.Instance?.PlayerCharacter == null) yield return Wait.EndOfFrame;
        while (true)
        {
            if (_playerTransform == null) yield break;
            Vector3 hero = _playerTransform.Position;
            TurnToward(hero.X + _lookOffset.X, hero.Z + _lookOffset.Z);
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>One step of the turn toward the point (<paramref name="x"/>, any height, <paramref name="z"/>).</summary>
    protected void TurnToward(float x, float z)
    {
        Transform turn = RotateTransform;
        Vector3 own = turn.Position;
        Vector3 direction = new(x - own.X, 0f, z - own.Z);
        Quaternion target = RotationTool.LookRotation(direction, _nonRootEuler, _nonRootEuler2);
        turn.Rotation = Rotation.Lerp(turn.Rotation, target, Mathx.Clamp01(_rotateSpeed * Time.PhysicsStepLength));
    }

    /// <summary>Every half second: face left when the hero is left of the body.</summary>
    private IEnumerator RotateControll()
    {
        while (true)
        {
            yield return RotateControllWait;
            Transform? hero = _playerCharacter?.Transform;
            Transform? root = _ragdollController?.RootBone?.Transform;
            if (hero == null || root == null || _animator == null) continue;
            _animator.SetBool("To Left", hero.Position.X < root.Position.X);
        }
    }

    // Safe to run twice: at death and again when the object is destroyed.
    private void Unsubscribe()
    {
        if (_cameraVisibleNotifier != null) _cameraVisibleNotifier.VisibleChanged -= _onVisibleChanged;
        Died -= _onDie;
        if (_enemyDetectTriggerFar != null)
        {
            _enemyDetectTriggerFar.PlayerIn -= _onInFar;
            _enemyDetectTriggerFar.PlayerOut -= _onOutFar;
        }
        if (_arrow != null && !_arrow.IsDestroyed) _arrow.Deactivate();
        if (_subscribedToView && _level != null && !_level.IsDestroyed) _level.GameViewShown -= _onGameViewShown;
        _subscribedToView = false;
    }
}
