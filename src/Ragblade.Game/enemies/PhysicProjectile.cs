using System.Numerics;
using Effects;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// A cannonball: launched with a velocity and left to the physics, it explodes on its first contact,
/// hurting and knocking what it hit when that can be hurt, and shrinks away when its lifetime ends.
/// </summary>
public class PhysicProjectile : Projectile
{
    private const float ShrinkDuration = 0.5f;

    private RigidBody? _rigidbody;
    private bool _reached;
    // The ball's free flight: its launch velocity carried on under gravity. A contact is reported only
    // once the ball touches, and by then the simulation has already bounced it off (and it begins to do so
    // a step before the touch), so its knock goes the way it flew, not the way it bounced.
    private Vector3 _flight;
    // The shrink is driven here after each frame rather than by a tween, so a shot allocates nothing.
    private bool _shrinking;
    private float _shrinkTime;
    private Vector3 _shrinkFrom;

    public bool Reached => _reached;
    public RigidBody? Body => _rigidbody;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rigidbody = GetComponent<RigidBody>();
    }

    public override void Charge(Vector3 startPoint, Vector3 velocity)
    {
        RigidBody body = _rigidbody ?? throw new InvalidOperationException($"Projectile '{Name}' has no rigid body.");
        body.Position = startPoint;
        body.Rotation = Rotation.LookRotation(velocity, Vector3.UnitY);
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = velocity;
        _flight = velocity;
        StartLifetime();
    }

    protected override void OnTargetReached(IDamagable? damagable)
    {
        if (_reached) return;
        if (_collider != null) _collider.IsTrigger = false;
        _reached = true;
        if (damagable != null)
        {
            if (_damage > 0f) damagable.GetDamage(_damage);
            if (_pushForce > 0f && damagable is Component target && target.GetComponent<UnitBone>() is UnitBone bone)
                bone.AddVelocity(Vec.Normalized(_flight) * _pushForce);
        }
        GameEfectsManager.Instance?.CreateEffect(EffectType.BallExplosion, Transform.Position);
        StopAllRoutines();
        BackToPool();
    }

    protected override void OnPhysicsStep()
    {
        if (!_reached && _rigidbody != null && _rigidbody.UseGravity) _flight += Physics.Gravity * Time.PhysicsStepLength;
    }

    protected override void OnEndLifetime()
    {
        _shrinking = true;
        _shrinkTime = 0f;
        _shrinkFrom = Transform.LocalScale;
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        if (!_shrinking) return;
        _shrinkTime += Time.DeltaTime;
        float done = System.Math.Min(1f, _shrinkTime / ShrinkDuration);
        Transform.LocalScale = _shrinkFrom * (1f - Easing.Evaluate(Ease.OutQuad, done));
        if (done >= 1f) BackToPool();
    }

    public override void Rebind()
    {
        // A shrink left over from the last flight must not shrink or return this one.
        _shrinking = false;
        // Whole again before it is back in the world: its collider takes its size from the scale of then.
        Transform.LocalScale = Vector3.One;
        base.Rebind();
        _reached = false;
    }

    public override void BackToPool()
    {
        // An explosion during the shrink returns the ball now; the shrink must not return it again.
        _shrinking = false;
        base.BackToPool();
        if (_collider != null) _collider.IsTrigger = true;
    }
}
