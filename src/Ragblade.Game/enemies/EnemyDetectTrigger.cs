using System.Numerics;
using Ragblade.Engine.Physics;

/// <summary>A detection area around an enemy: it reports the hero's detection volume coming in and going out.</summary>
public class EnemyDetectTrigger : CollisionObject
{
    public event PlayerHandler? PlayerIn;
    public event PlayerHandler? PlayerOut;

    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        PlayerDetectTrigger? detector = collider.SceneObject.GetComponent<PlayerDetectTrigger>();
        if (detector == null || detector.Player == null) return;
        if (enter) PlayerIn?.Invoke(detector.Player);
        else PlayerOut?.Invoke(detector.Player);
    }
}
