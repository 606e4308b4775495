using System.Collections;
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Timing;

/// <summary>
/// The damage area of a saw or of thorns. The hero's first bone to come in knocks him away from the trap
/// and, outside the cool-down, takes a hit at the trap's angle; a trap that hurts continuously then keeps
/// hitting him every damage delay while he stays. It never crushes and never blinks.
/// </summary>
public class TrapDamager : DamageTrigger
{
    private const float ActivateDelay = 0.1f;

    private WaitSeconds? _wait;

    public void Set(float damage, float pushForce)
    {
        SetDamage(damage);
        SetPushForce(pushForce);
        SceneObject.SetActive(true);
        Invoke(nameof(ActivateArea), ActivateDelay);
    }

    /// <summary>Switches the area on for the hero again.</summary>
    public void Extend() => Activate();

    /// <summary>
    /// Switches the area off the way the damage area expects, so nobody stays counted inside it and no
    /// pending opening from <see cref="Set"/> turns it back on.
    /// </summary>
    public void Retract()
    {
        CancelInvoke(nameof(ActivateArea));
        Deactivate();
    }

    private void ActivateArea() => SceneObject.SetActive(true);

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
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
            if (_pushForce > 0f) bone.AddVelocity(Vec.Normalized(bone.Transform.Position - Transform.Position) * _pushForce);
            if (Time.TimeSinceStart >= _timeNextDamage)
            {
                bone.GetDamage(_damage, RotationTool.UpAngle(Transform), Transform);
                _timeNextDamage = Time.TimeSinceStart + _damageDelay;
            }
            if (_continueDamage) StartDamageUnit();
        }
        _playerBones.Add(bone);
    }

    // A routine that strikes first would land its hit in the very step of the entry hit (or right through
    // the cool-down of a hero who came back): it waits until the cool-down is over before its first.
    protected override void StartDamageUnit()
    {
        if (_damageBefore) _damageUnitRoutine = StartRoutine(DamageAfterCoolDown());
        else base.StartDamageUnit();
    }

    private IEnumerator DamageAfterCoolDown()
    {
        float coolDown = _timeNextDamage - Time.TimeSinceStart;
        if (coolDown > 0f) yield return Wait.Seconds(coolDown);
        _wait ??= new WaitSeconds(_damageDelay);
        while (true)
        {
            if (_insideUnit == null || _insideUnit.IsDestroyed)
            {
                _insideUnit = null;
                yield break;
            }
            if (Damage()) yield break;
            yield return _wait;
        }
    }
}
