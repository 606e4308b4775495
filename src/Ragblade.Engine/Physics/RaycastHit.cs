/*
 * Carries a ray's result as plain fields, and looks up body, transform and layer through the
 * collider on each read.
 */
using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly Transform? Transform => Collider?.Transform;
    /// <summary>
    /// Without a collider, as in a default hit, this reads 0 rather than throwing.
    /// </summary>
    public readonly int Layer => Collider?.SceneObject.Layer ?? 0;
}
