/*
 * Turns detection callbacks, blows and landings into ragdoll modes, walker commands and routines.
 * The aim fade is a routine of this component, while the wait for a reachable hero runs on the
 * shared runner under _reachKey, so each has its own way of being stopped. Static mode means the
 * walker carries the body, and a blow knocks the enemy down only in that mode. A knockdown sets
 * _isShotDown, which cuts the player handlers short until OnGrounded clears it and replays the
 * handler that fits _toEnemyPlayerState.
 */
using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using TimeControll;

/// <summary>
/// The foot soldier: patrols, notices the hero through its detection areas, aims its upper body at him and
/// turns to face him, walks up to him when he stands on reachable ground, is knocked down by a blow while
/// walking and gets up when it lands, slows time on every hit and dies into pieces. Standing and fighting it
/// is an active ragdoll, walking it is locked onto its animation, knocked down or dead it is limp.
/// </summary>
public class SimpleEnemy : Enemy
{
    /// <summary>The layer the reach ray must meet first for the hero to count as reachable (the hero's detection volume).</summary>
    public const int ReachLayer = 13;

    [Serialized] private AimConstraint? _aimConstraint;
    [Serialized] private Transform? _aimTarget;
    [Serialized] private SimpleEnemyMovment? _simpleEnemyMovment;
    [Serialized] private CharacterController? _characterController;
    [Serialized] private int _detectLayers;
    [Serialized] private float _aimWeightSpeed;
    [Serialized] private float _maxYDifferenceToReachPlayer;

    /// <summary>
    /// True from a knockdown until OnGrounded. Meanwhile the player handlers run their base call
    /// and then return.
    /// </summary>
    private bool _isShotDown;
    private bool _toLeft = true;
    /// <summary>
    /// True while the reach routine is waiting. It guards against starting a second one and tells
    /// StopReach whether there is one to stop.
    /// </summary>
    private bool _waitPlayerGrounded;

    // The reach routine's own key on the shared runner: nothing else (a health bar's fill) runs under it.
    private ReachKey _reachKey = new();
    private FloatHandler? _onReceivedDamage;
    private SimpleHandler? _onGrounded;
    /// <summary>
    /// With these waits the reach is tried about 0.2, 0.7 and 1.2 seconds after the start, and so
    /// on.
    /// </summary>
    private static readonly WaitSeconds FirstReachWait = Wait.Seconds(0.2f), NextReachWait = Wait.Seconds(0.5f);

    public bool IsShotDown => _isShotDown;
    public bool WaitsToReach => _waitPlayerGrounded;

    protected override void OnCreate()
    {
        base.OnCreate();
        _reachKey = new ReachKey();
        _onReceivedDamage = OnReceivedDamage;
        _onGrounded = OnGrounded;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        RagdollController ragdoll = Ragdoll;
        // A movable enemy with a patrol starts in Static, because the walker may already be moving
        // it since its own OnCreate.
        if (Walker.IsMovable) ragdoll.SetRagdollMode(PatrolMode(), 1f, false);
        else SwitchTo(RagdollMode.ActiveRagdoll);
        List<RagdolledBone> bones = ragdoll.RagdolledBones;
        for (int i = 0; i < bones.Count; i++)
        {
            // A bone without an EnemyBone gets one here, so each bone ends up tied to this enemy.
            EnemyBone bone = bones[i].GetComponent<EnemyBone>() ?? bones[i].SceneObject.AddComponent<EnemyBone>();
            bone.SetEnemy(this);
        }
        ReceivedDamage += _onReceivedDamage;
        if (_groundChecker != null) _groundChecker.Grounded += _onGrounded;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ReceivedDamage -= _onReceivedDamage;
        if (_groundChecker != null) _groundChecker.Grounded -= _onGrounded;
    }

    private void OnReceivedDamage(float value)
    {
        PlayersSettings? settings = GameSettings.Settings?.PlayerSettings;
        if (settings == null) return;
        TimeController.Instance?.DOMoveAndBack(settings.HitTimeScale, 100f, 1f, settings.HitTimeScaleDuration);
    }

    /// <summary>
    /// In Static mode the blow only triggers the fall and its velocity is not passed on. In the
    /// ragdoll modes it goes to the struck bone while the enemy lives.
    /// </summary>
    public override void OnVelocityAdded(Vector3 velocity, RagdolledBone ragdolledBone)
    {
        switch (Ragdoll.RagdollMode)
        {
            case RagdollMode.Static:
                Walker.Stop();
                // With no points left, PatrolMode gives ActiveRagdoll and Walker.Move returns at
                // once, so the patrol does not resume after a knockdown.
                Walker.ClearPoints();
                SwitchTo(RagdollMode.FullRagdoll);
                StopReach();
                _isShotDown = true;
                StopAllRoutines();
                // Starts the wait that ends in OnGrounded, the one place that clears _isShotDown.
                _groundChecker?.WaitGround();
                break;
            case RagdollMode.FullRagdoll:
            case RagdollMode.ActiveRagdoll:
                if (IsAlive) ragdolledBone.AddVelocity(velocity);
                break;
        }
    }

    private void OnGrounded()
    {
        // Must be cleared before the handlers below are called, or they would return early and the
        // enemy would stay idle beside the hero.
        _isShotDown = false;
        SwitchTo(RagdollMode.ActiveRagdoll);
        if (_playerCharacter == null) return;
        if (_toEnemyPlayerState == ToEnemyPlayerState.InNear) OnPlayerInNear(_playerCharacter);
        else if (_toEnemyPlayerState == ToEnemyPlayerState.InFar) OnPlayerInFar(_playerCharacter);
    }

    protected override void OnPlayerInFar(PlayerCharacter playerCharacter)
    {
        // Called before the knockdown check, so the base class hears of the hero even while this
        // enemy lies on the ground.
        base.OnPlayerInFar(playerCharacter);
        if (_isShotDown) return;
        StopAllRoutines();
        // Started after StopAllRoutines, which would otherwise end it, and which also ends an
        // opposite fade still running.
        StartRoutine(SetAimWieght(1f, _aimWeightSpeed));
        LookToPlayer();
        Walker.Stop();
        SwitchTo(RagdollMode.ActiveRagdoll);
        if (Walker.IsMovable && !_waitPlayerGrounded) StartReach(playerCharacter);
    }

    protected override void OnPlayerInNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerInNear(playerCharacter);
        if (_isShotDown) return;
        StopAllRoutines();
        LookToPlayer();
        Walker.Stop();
        SwitchTo(RagdollMode.ActiveRagdoll);
    }

    protected override void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutNear(playerCharacter);
        if (_isShotDown) return;
        StopAllRoutines();
        SwitchTo(RagdollMode.ActiveRagdoll);
        LookToPlayer();
        // Entering the near area does not stop a waiting reach, so one begun in the far area may
        // still be running here. The flag keeps it from being doubled.
        if (Walker.IsMovable && !_waitPlayerGrounded) StartReach(playerCharacter);
    }

    protected override void OnPlayerOutFar(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutFar(playerCharacter);
        if (_isShotDown) return;
        StopAllRoutines();
        // The hero is gone: there is nobody left to walk up to.
        StopReach();
        StartRoutine(SetAimWieght(0f, _aimWeightSpeed));
        if (Walker.IsMovable)
        {
            Ragdoll.SetRagdollMode(PatrolMode(), 1f, false);
            // Stop must precede Move: it ends a walk towards the hero and reconnects the
            // normalizer, then Move disconnects it and restarts the loop. In reverse order the new
            // patrol would be stopped at once.
            Walker.Stop();
            Walker.Move();
        }
        else SwitchTo(RagdollMode.ActiveRagdoll);
    }

    protected override void OnDie(Unit unit)
    {
        CollectManager.Instance?.AddEnemy();
        base.OnDie(unit);
        StopAllRoutines();
        // The reach runs on the shared runner, so it is ended by its key. Left running, it could
        // lock the dead body back into Static and send it walking.
        StopReach();
    }

    /// <summary>
    /// Moves the weight by speed times the step length on each physics step. At speed 2 and a step
    /// of 0.02 s that is 0.04 a step, so 0 to 1 takes about 25 steps. The exact comparison works
    /// because MoveTowards lands on the target instead of passing it; speed must be above 0 to
    /// arrive.
    /// </summary>
    private IEnumerator SetAimWieght(float weight, float speed)
    {
        if (_aimConstraint == null) yield break;
        while (true)
        {
            if (_aimConstraint.Weight == weight)
            {
                _aimConstraint.Weight = weight;
                yield break;
            }
            _aimConstraint.Weight = Ragblade.Engine.Math.Vec.MoveTowards(_aimConstraint.Weight, weight, speed * Time.PhysicsStepLength);
            yield return Wait.PhysicsStep;
        }
    }

    private void StartReach(PlayerCharacter playerCharacter) =>
        CoroutineSupprot.StartSupportCoroutine(_reachKey, WaitToPossibleReachPlayer(playerCharacter));

    private void StopReach()
    {
        if (!_waitPlayerGrounded) return;
        CoroutineSupprot.StopSupprotCoroutine(_reachKey);
        // A stopped routine does not get to clear the flag itself, and while it stays true no new
        // reach can start.
        _waitPlayerGrounded = false;
    }

    private IEnumerator WaitToPossibleReachPlayer(PlayerCharacter playerCharacter)
    {
        _waitPlayerGrounded = true;
        yield return FirstReachWait;
        while (true)
        {
            if (CanReach(playerCharacter))
            {
                // Static comes first so that the animation holds the body while the walker moves
                // it. It also makes the next blow a knockdown.
                Ragdoll.SetRagdollMode(RagdollMode.Static, 1f, false);
                // Takes the hero's position at this moment; if he moves on, the walk still ends at
                // the old spot.
                Walker.MoveAt(playerCharacter.Transform);
                StopLookAtPlayer();
                _waitPlayerGrounded = false;
                yield break;
            }
            yield return NextReachWait;
        }
    }

    /// <summary>The hero stands on the ground at about this enemy's height with nothing between them.</summary>
    private bool CanReach(PlayerCharacter playerCharacter)
    {
        if (_characterController == null || playerCharacter.IsDestroyed || !playerCharacter.IsAlive || !LevelInPlay()) return false;
        Vector3 own = _characterController.Transform.Position;
        Vector3 hero = playerCharacter.Transform.Position;
        float dy = own.Y - hero.Y;
        // The limit itself is excluded: with a limit of 1.5, a height difference of 1.4 passes and
        // 1.5 fails.
        if (!playerCharacter.IsGrounded || MathF.Abs(dy) >= _maxYDifferenceToReachPlayer) return false;
        Vector3 direction = hero - own;
        // A wall on one of the _detectLayers is met before the hero and gives another layer, so
        // the answer is false. Hitting nothing within 100 units is false too.
        return Physics.Raycast(own, direction, 100f, _detectLayers, out RaycastHit hit) && hit.Layer == ReachLayer;
    }

    protected override IEnumerator LookAtPlayer()
    {
        while (GeneralObjects.Instance?.PlayerCharacter == null) yield return Wait.EndOfFrame;
        while (true)
        {
            if (_playerTransform == null) yield break;
            Vector3 hero = _playerTransform.Position;
            float hx = hero.X + _lookOffset.X, hz = hero.Z + _lookOffset.Z;
            // The aim follows the hero's real position, while the facing and turning below use the
            // point shifted by _lookOffset.
            if (_aimTarget != null) _aimTarget.Position = hero;
            Transform? root = Ragdoll.RootBone?.Transform;
            if (root != null)
            {
                float x = root.Position.X;
                // The animator is told only when the side changes. With the root at x 3, a look
                // point at 2 means left and one at 4 right; at exactly 3 the last side is kept.
                if (hx < x && !_toLeft)
                {
                    _toLeft = true;
                    _animator?.SetBool("To Left", true);
                }
                else if (hx > x && _toLeft)
                {
                    _toLeft = false;
                    _animator?.SetBool("To Left", false);
                }
            }
            TurnToward(hx, hz);
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>
    /// Uses the same minimum of two points as Walker.Move, so Static is chosen only when there is a
    /// loop to walk.
    /// </summary>
    private RagdollMode PatrolMode() => Walker.MovePoints.Count >= 2 ? RagdollMode.Static : RagdollMode.ActiveRagdoll;

    private void SwitchTo(RagdollMode mode)
    {
        if (Ragdoll.RagdollMode != mode) Ragdoll.SetRagdollMode(mode, 1f, false);
    }

    private RagdollController Ragdoll => _ragdollController
        ?? throw new InvalidOperationException($"Enemy '{SceneObject.Name}' needs a ragdoll controller.");

    private SimpleEnemyMovment Walker => _simpleEnemyMovment
        ?? throw new InvalidOperationException($"Enemy '{SceneObject.Name}' needs a walker.");

    /// <summary>
    /// Has no equality of its own, so keys compare by reference and stopping one enemy's reach
    /// leaves the others' alone.
    /// </summary>
    private sealed class ReachKey { }
}
