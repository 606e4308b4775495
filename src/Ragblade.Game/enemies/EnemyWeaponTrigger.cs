using Ragblade.Engine.Scene;

/// <summary>Marks an enemy's weapon object; it has no behaviour of its own.</summary>
public class EnemyWeaponTrigger : Component
{
}
