using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>
/// Folds the four contact notifications (solid begin and end, trigger enter and leave) into one call, so a
/// reacting component writes one handler whether its collider is solid or a trigger volume.
/// </summary>
public abstract class CollisionObject : Component
{
    /// <summary>
    /// <paramref name="collider"/> is the other party's; <paramref name="enter"/> tells begin from end;
    /// <paramref name="collisionPoint"/> is the first contact point of a solid contact, else this object's position.
    /// </summary>
    protected virtual void OnCollision(Collider collider, bool enter, Vector3 collisionPoint) { }

    protected override void OnContactBegin(in Contact contact) => OnCollision(contact.OtherCollider, true, PointOf(contact));

    protected override void OnContactEnd(in Contact contact) => OnCollision(contact.OtherCollider, false, PointOf(contact));

    private Vector3 PointOf(in Contact contact) =>
        !contact.IsTrigger && contact.PointCount > 0 ? contact.Point : Transform.Position;
}
