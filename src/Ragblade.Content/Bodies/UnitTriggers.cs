using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Content.Bodies;

/// <summary>Marks every physical bone of a body as its unit's, so an area query (a barrel's blast) finds the unit behind a collider.</summary>
internal static class UnitTriggers
{
    public static void Mark(Transform ragdoll, Unit unit)
    {
        SceneObject obj = ragdoll.SceneObject;
        if (obj.GetComponent<RagdolledBone>() != null && obj.GetComponent<Collider>() != null)
            obj.AddComponent<UnitTrigger>().Set("_unit", unit);
        foreach (Transform child in ragdoll.Children) Mark(child, unit);
    }
}
