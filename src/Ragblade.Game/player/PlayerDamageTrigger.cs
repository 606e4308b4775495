using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Serialization;

/// <summary>A contact volume of the hero (the sword's blade) that damages and knocks what it touches.</summary>
public class PlayerDamageTrigger : CollisionObject
{
    /// <summary>Speed given to a struck unit bone, away from this volume; 0 or less gives none.</summary>
    [Serialized] private float _damageVelocity;

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (!enter) return;
        IDamagable? damagable = collider.SceneObject.GetComponent<IDamagable>();
        if (damagable == null) return;
        damagable.GetDamage(1f, Transform);
        if (_damageVelocity <= 0f) return;
        UnitBone? bone = collider.SceneObject.GetComponent<UnitBone>();
        bone?.AddVelocity(Vec.Normalized(collider.SceneObject.Transform.Position - Transform.Position) * _damageVelocity);
    }
}
