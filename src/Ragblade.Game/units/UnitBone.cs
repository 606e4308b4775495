using System.Numerics;
using Ragblade.Engine.Scene;

/// <summary>The part of a unit's ragdoll bone that passes hits on to its unit.</summary>
public abstract class UnitBone : CollisionObject, IDamagable
{
    /// <summary>Asks the owning unit to crush.</summary>
    public abstract void Craush();

    public abstract void GetDamage(float damage, ref bool isKilled);

    public abstract void GetDamage(float damage);

    /// <summary>The source is ignored here; kinds that cut along the blow read it.</summary>
    public virtual void GetDamage(float damage, Transform from)
    {
        bool isKilled = false;
        GetDamage(damage, ref isKilled);
    }

    /// <summary>Damage sources call it after a hit to knock the bone.</summary>
    public virtual void AddVelocity(Vector3 velocity) { }
}
