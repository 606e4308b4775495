using Ragblade.Engine.Scene;

/// <summary>Anything that takes damage when a source knows only its collider. A negative damage heals.</summary>
public interface IDamagable
{
    void GetDamage(float damage, ref bool isKilled);

    /// <summary><paramref name="from"/> is the object that dealt the blow; its position and orientation matter to bones.</summary>
    void GetDamage(float damage, Transform from);

    void GetDamage(float damage);
}
