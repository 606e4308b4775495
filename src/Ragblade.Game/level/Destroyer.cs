using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>A kill zone: whatever touches it, entering or leaving, is destroyed.</summary>
public class Destroyer : CollisionObject
{
    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint) =>
        SceneObject.Destroy(collider.SceneObject);
}
