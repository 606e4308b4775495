using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>
/// A kill zone. A unit that reaches it with any part of its body dies there (the hero's death loses the
/// level) and its body leaves the level whole; destroying only the touching bone would leave a living
/// unit with a broken ragdoll. Anything that is not part of a unit is destroyed when it touches, entering
/// or leaving.
/// </summary>
public class Destroyer : CollisionObject
{
    protected override void OnCollision(Collider collider, bool enter, Vector3 collisionPoint)
    {
        SceneObject touched = collider.SceneObject;
        Unit? unit = touched.GetComponentInParent<Unit>();
        if (unit == null)
        {
            SceneObject.Destroy(touched);
            return;
        }
        // Only the body counts: a unit's hidden helpers (the hero's launched joint body) may pass below the
        // level while the hero stands safe, and destroying them would break the unit.
        if (!IsBodyPart(collider)) return;
        unit.Kill();
        // A unit's own death handling usually hides it already; one that keeps its body is hidden here.
        if (!unit.IsDestroyed && unit.SceneObject.ActiveSelf) unit.SceneObject.SetActive(false);
    }

    private static bool IsBodyPart(Collider collider)
    {
        if (collider.SceneObject.GetComponent<RagdolledBone>() != null) return true;
        RigidBody? body = collider.AttachedRigidBody;
        return body != null && body.SceneObject.GetComponent<RagdolledBone>() != null;
    }
}
