using System.Collections;
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// A volume that hurts the hero: an enemy's blade during a strike, a boss's impact area, a saw or thorns.
/// The first hero bone to come in knocks the hero (and may crush him) and, outside the cool-down, deals a
/// bone hit at the volume's angle; areas that hurt continuously then blink off and on. Only the hero's
/// bones count; enemies and props pass through unharmed.
/// </summary>
public class DamageTrigger : CollisionObject
{
    [Serialized] protected bool _continueDamage;
    [Serialized] protected bool _damageBefore;
    [Serialized] protected float _damageDelay = 1f;
    [Serialized] protected bool _isDisconnectable;

    protected PlayerCharacter? _insideUnit;
    protected float _timeNextDamage;
    protected float _damage;
    protected float _pushForce;
    protected bool _isActive = true;
    protected Routine? _damageUnitRoutine;
    protected List<PlayerBone> _playerBones = new();

    // The blink has a key of its own on the shared runner, so it never replaces a strike window's pending close.
    private BlinkKey _blinkKey = new();

    public PlayerCharacter? InsideUnit => _insideUnit;
    public int CountedBones => _playerBones.Count;
    public bool IsActive => _isActive;
    public float HitDamage => _damage;

    protected override void OnCreate()
    {
        _blinkKey = new BlinkKey();
        _playerBones = new List<PlayerBone>();
    }

    // Switching the volume off ends no contact, so bones counted inside would stay counted for good and no
    // later bone would ever be the first: whenever the volume goes off it forgets who was inside.
    protected override void OnDisable()
    {
        _playerBones.Clear();
        _insideUnit = null;
    }

    public void SetDisconnectable(bool value) => _isDisconnectable = value;

    public void Activate()
    {
        _isActive = true;
        SceneObject.SetActive(true);
    }

    public void Deactivate()
    {
        _isActive = false;
        SceneObject.SetActive(false);
        _playerBones.Clear();
        _insideUnit = null;
        StopAllRoutines();
    }

    public void SetActive(bool value) => _isActive = value;

    /// <summary>Off for good: a pending strike window or blink is dropped, so the volume cannot open again by itself.</summary>
    public void SwitchOff()
    {
        CoroutineSupprot.StopSupprotCoroutine(this);
        CoroutineSupprot.StopSupprotCoroutine(_blinkKey);
        Deactivate();
    }

    /// <summary>The strike window: opens after <paramref name="activatedelay"/> and closes <paramref name="deactivatedelay"/> later; a new window restarts it.</summary>
    public void DoAciveWithDelay(float activatedelay, float deactivatedelay) =>
        CoroutineSupprot.StartSupportCoroutine(this, DeactivateWithDelay(activatedelay, deactivatedelay));

    public void DOActivateWithDelay(float delay)
    {
        _playerBones.Clear();
        CoroutineSupprot.StartSupportCoroutine(_blinkKey, ActivateWithDelay(delay));
    }

    /// <summary>Sets the damage of one hit and leaves the volume off until its owner opens it.</summary>
    public void SetDamage(float damage)
    {
        _damage = damage;
        SceneObject.SetActive(false);
    }

    public void SetPushForce(float pushForce) => _pushForce = pushForce;

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!_isActive) return;
        PlayerBone? bone = collider.SceneObject.GetComponent<PlayerBone>();
        if (bone == null) return;
        if (!enter)
        {
            _playerBones.Remove(bone);
            if (_playerBones.Count > 0) return;
            _insideUnit = null;
            StopDamageUnit();
            return;
        }
        if (_playerBones.Count == 0)
        {
            _insideUnit = bone.PlayerCharacter;
            if (_pushForce > 0f)
            {
                if (_isDisconnectable) bone.Craush();
                bone.AddVelocity(Vec.Normalized(bone.Transform.Position - Transform.Position) * _pushForce);
            }
            if (Time.TimeSinceStart >= _timeNextDamage)
            {
                bone.GetDamage(_damage, RotationTool.UpAngle(Transform), Transform);
                _timeNextDamage = Time.TimeSinceStart + _damageDelay;
            }
            if (_continueDamage)
            {
                // The volume blinks off: the bone is not counted, so when it comes back on a bone that is
                // (still or again) inside is a new first bone and can be hurt.
                SceneObject.SetActive(false);
                DOActivateWithDelay(_damageDelay);
                return;
            }
        }
        _playerBones.Add(bone);
    }

    /// <summary>One repeating hit on the hero inside; true when it killed.</summary>
    protected virtual bool Damage()
    {
        if (_insideUnit == null) return false;
        if (!_insideUnit.GetLineDamage(_damage)) return false;
        _insideUnit = null;
        return true;
    }

    protected virtual void StartDamageUnit() => _damageUnitRoutine = StartRoutine(DamageUnit());

    protected virtual void StopDamageUnit()
    {
        if (_damageUnitRoutine == null) return;
        StopRoutine(_damageUnitRoutine);
        _damageUnitRoutine = null;
    }

    private IEnumerator ActivateWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        SceneObject.SetActive(true);
    }

    private IEnumerator DeactivateWithDelay(float acivateDelay, float deacivateDelay)
    {
        yield return Wait.Seconds(acivateDelay);
        Activate();
        yield return Wait.Seconds(deacivateDelay);
        Deactivate();
    }

    private IEnumerator DamageUnit()
    {
        if (_damageBefore)
        {
            while (true)
            {
                if (InsideGone()) yield break;
                if (Damage()) yield break;
                yield return Wait.Seconds(_damageDelay);
            }
        }
        if (InsideGone()) yield break;
        while (true)
        {
            yield return Wait.Seconds(_damageDelay);
            if (Damage()) yield break;
            if (InsideGone()) yield break;
        }
    }

    private bool InsideGone()
    {
        if (_insideUnit != null && !_insideUnit.IsDestroyed) return false;
        _insideUnit = null;
        return true;
    }

    private sealed class BlinkKey { }
}
