using System.Numerics;
using Effects;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Serialization;

/// <summary>
/// Plays an effect where a body strikes this object hard enough (a training dummy bleeds where a crate hits
/// it, a rock throws dust). The effect sprays back towards the striking body.
/// </summary>
public class ImpactEffect : CollisionObject
{
    [Serialized] private EffectType _effect = EffectType.Blood;
    [Serialized] private float _minSpeed = 2f;
    [Serialized] private float _cooldown = 0.2f;
    private float _nextTime;

    public int Plays { get; private set; }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!enter) return;
        RigidBody? body = collider.AttachedRigidBody;
        if (body == null || body.Speed < _minSpeed) return;
        float now = Ragblade.Engine.Timing.Time.TimeSinceStart;
        if (now < _nextTime) return;
        GameEfectsManager? effects = GameEfectsManager.Instance;
        if (effects == null || effects.IsDestroyed) return;
        _nextTime = now + _cooldown;
        SimpleEffect? effect = effects.CreateEffect(_effect, collisionPoint);
        if (effect == null) return;
        Vector3 toward = body.Transform.Position - collisionPoint;
        effect.Transform.Rotation = Rotation.LookRotation(toward.LengthSquared() > 1e-6f ? toward : Vector3.UnitY);
        Plays++;
    }
}
