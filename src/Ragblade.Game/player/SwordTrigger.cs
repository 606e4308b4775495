using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Serialization;

/// <summary>
/// The sword's strike volume, on only from a launch until the flight ends; anything it meets is a strike.
/// The sword's solid collider is on only while the hero lies limp.
/// </summary>
public class SwordTrigger : CollisionObject
{
    [Serialized] private PlayerMovment? _playerMovment;
    [Serialized] private SwordJoint? _swordJoint;
    [Serialized] private Collider? _swordCollider;

    // Never unsubscribed: the sword lives and dies with the hero.
    protected override void OnCreate()
    {
        if (_playerMovment == null) return;
        _playerMovment.StartFly += OnStartFly;
        _playerMovment.Ragdolled += OnRagdolled;
        _playerMovment.Animated += OnAnimated;
    }

    public void OnStartFly()
    {
        if (_swordCollider != null) _swordCollider.Enabled = false;
        SceneObject.SetActive(true);
    }

    public void OnRagdolled()
    {
        if (_swordCollider != null) _swordCollider.Enabled = true;
        SceneObject.SetActive(false);
    }

    public void OnAnimated()
    {
        if (_swordCollider != null) _swordCollider.Enabled = false;
    }

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        if (enter) _swordJoint?.Collision(collider);
    }
}
