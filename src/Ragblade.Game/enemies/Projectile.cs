using System.Numerics;
using Pools;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// Something fired that flies and hurts what it meets: it carries its tuning, lives in a pool, counts down
/// its lifetime and turns the first touch of each contact into <see cref="OnTargetReached"/>.
/// </summary>
public abstract class Projectile : CollisionObject, IPoolElement
{
    [Serialized] protected float _speed;
    [Serialized] protected float _damage;
    [Serialized] protected float _lifeTime;
    [Serialized] protected float _pushForce;
    [Serialized] protected bool _isShotDown;

    protected Collider? _collider;
    protected IPool? _pool;
    // The lifetime counts down after each frame rather than in a routine, so a shot allocates nothing.
    private float _lifeLeft;
    private bool _living;

    public float Damage => _damage;
    public float PushForce => _pushForce;
    public float LifeTime => _lifeTime;

    protected override void OnCreate() => _collider = GetComponent<Collider>();

    public virtual void BackToPool()
    {
        _living = false;
        StopAllRoutines();
        _pool?.AddElement(this);
        SceneObject.SetActive(false);
    }

    public virtual void Rebind() => SceneObject.SetActive(true);

    public virtual void SetPool(IPool pool) => _pool = pool;

    public virtual void Charge(Vector3 startPoint, Vector3 vecotor) { }

    public virtual void Charge(Vector3 startPoint, Transform target) { }

    public virtual void SetSpeed(float speed) => _speed = speed;

    public virtual void SetDamage(float damage) => _damage = damage;

    public virtual void SetLifetime(float lifeTime) => _lifeTime = lifeTime;

    public virtual void SetPushForce(float force, bool isShotdown)
    {
        _isShotDown = isShotdown;
        _pushForce = force;
    }

    public virtual void Set(float speed, float damage)
    {
        _speed = speed;
        _damage = damage;
    }

    public virtual void Set(float speed, float damage, float lifeTime)
    {
        _speed = speed;
        _damage = damage;
        _lifeTime = lifeTime;
    }

    public virtual void StartLifetime()
    {
        _lifeLeft = _lifeTime;
        _living = true;
    }

    /// <summary>Stops the lifetime countdown (the projectile ended some other way).</summary>
    protected void StopLifetime() => _living = false;

    protected override void OnDisable() => _living = false;

    protected override void OnAfterFrame()
    {
        if (!_living) return;
        _lifeLeft -= Time.DeltaTime;
        if (_lifeLeft > 0f) return;
        _living = false;
        OnEndLifetime();
    }

    protected virtual void OnEndLifetime() { }

    protected virtual void OnTargetReached(IDamagable? damagable) { }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!enter) return;
        IDamagable? damagable = collider.SceneObject.GetComponent<IDamagable>();
        // A trigger with nothing to hurt (a camera area, a detection volume) is not a target: fly on through it.
        if (damagable == null && collider.IsTrigger) return;
        OnTargetReached(damagable);
    }
}
