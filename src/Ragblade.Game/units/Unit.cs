using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Health, damage and death shared by the hero and every enemy. Damage comes as a plain amount (negative
/// heals), as a bone hit whose angle and bone choose the cut, or as a plain hit with the default cut.
/// A unit dies once: after that every road is ignored and raises nothing.
/// </summary>
public abstract class Unit : EditorBehaviour, IDamagable
{
    [Serialized] protected float _maxHealth;
    [Serialized] protected DamageBehaviour? _damageBehaviour;
    [Serialized] protected RagdollController? _ragdollController;
    [Serialized] protected GroundChecker? _groundChecker;
    [Serialized] protected SceneObject? _handBone;
    [Serialized] protected Vector3 _handColliderScale;
    [Serialized] protected Vector3 _handColliderCenter;
    [Serialized] protected float _handPushForce;

    public event UnitHandler? Died;
    public event FloatHandler? ReceivedDamage;
    public event FloatHandler? HealthChanged;

    public float CurrentHealth { get; protected set; }
    public bool IsAlive { get; protected set; } = true;
    public float MaxHealth => _maxHealth;

    public RagdollController? RagdollController => _ragdollController;

    protected override void OnCreate() => CurrentHealth = _maxHealth;

    /// <summary>The health rule: clamp, report, and die exactly at zero.</summary>
    public virtual void GetDamage(float damage, ref bool isKilled)
    {
        if (!IsAlive) return;
        // Not a number is no amount: taking it would leave the unit with a health that is not a number either.
        if (float.IsNaN(damage))
        {
            Ragblade.Engine.Diagnostics.Log.Warning($"Unit '{SceneObject.Name}' refused a damage that is not a number");
            return;
        }
        CurrentHealth = Math.Max(0f, Math.Min(CurrentHealth - damage, _maxHealth));
        HealthChanged?.Invoke(CurrentHealth);
        if (damage > 0f)
        {
            ReceivedDamage?.Invoke(damage);
            VibrateController.Instance?.VibrateLight();
            GameSounds.Play(GameSound.Hit);
        }
        if (CurrentHealth == 0f)
        {
            IsAlive = false;
            Died?.Invoke(this);
            isKilled = true;
        }
        else isKilled = false;
    }

    public virtual void GetDamage(float damage)
    {
        if (!IsAlive) return;
        bool isKilled = false;
        GetDamage(damage, ref isKilled);
    }

    /// <summary>A blow with a source is taken by the unit's bones, not by the unit itself.</summary>
    public void GetDamage(float damage, Transform from) { }

    /// <summary><paramref name="angle"/> in degrees, 0 to 180; the struck bone and the angle choose the cut.</summary>
    public void GetBoneDamage(float damage, float angle, RagdolledBone bone)
    {
        if (!IsAlive) return;
        bool isKilled = false;
        GetDamage(damage, ref isKilled);
        if (!isKilled) return;
        GameSounds.Play(GameSound.Cut);
        if (_handBone != null && !_handBone.IsDestroyed) ThrowHand(_handBone);
        _damageBehaviour?.DisconnectMesh(bone, angle);
    }

    /// <summary>True exactly when this call killed the unit.</summary>
    public bool GetLineDamage(float damage)
    {
        if (!IsAlive) return false;
        bool isKilled = false;
        GetDamage(damage, ref isKilled);
        if (!isKilled) return false;
        GameSounds.Play(GameSound.Cut);
        _damageBehaviour?.DisconnectMesh();
        return true;
    }

    /// <summary>
    /// Death without a blow (a kill zone): whatever the unit's health or damage filter, it dies now through
    /// the same events as a killing blow, without the damage report.
    /// </summary>
    public void Kill()
    {
        if (!IsAlive) return;
        CurrentHealth = 0f;
        CallHealthChanged();
        CallDied();
    }

    public virtual void Crush() => _ragdollController?.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);

    public virtual void Push(Vector3 velocity)
    {
        Crush();
        if (_ragdollController == null) return;
        List<RagdolledBone> bones = _ragdollController.RagdolledBones;
        for (int i = 0; i < bones.Count; i++) bones[i].Rigidbody.Velocity = velocity;
    }

    protected void CallDied()
    {
        IsAlive = false;
        Died?.Invoke(this);
    }

    protected void CallReceivedDamage(float damage)
    {
        if (damage > 0f) ReceivedDamage?.Invoke(damage);
    }

    protected void CallHealthChanged() => HealthChanged?.Invoke(CurrentHealth);

    /// <summary>The weapon hand flies off on its own body and leaves the unit's hierarchy for the trash parent.</summary>
    private void ThrowHand(SceneObject hand)
    {
        BoxCollider box = hand.AddComponent<BoxCollider>();
        box.Size = _handColliderScale;
        box.Center = _handColliderCenter;
        bool hadBody = hand.GetComponent<RigidBody>() != null;
        RigidBody? body = hadBody ? null : hand.AddComponent<RigidBody>();
        Transform? parent = hand.Transform.Parent;
        Vector3 direction = parent != null ? Vec.Normalized(hand.Transform.Position - parent.Position) : Vector3.Zero;
        hand.Transform.SetParent(TrashCollector.Transform, keepWorld: true);
        if (body != null) body.Velocity = direction * _handPushForce;
    }
}
