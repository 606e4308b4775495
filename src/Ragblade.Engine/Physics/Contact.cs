using System.Numerics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// One contact as a component sees it: its own collider, the other one, and where they touch.
/// Delivered after the physics step to the components of the collider's object and of its body's object.
/// </summary>
public readonly struct Contact
{
    internal Contact(Collider thisCollider, Collider otherCollider, bool isTrigger, Vector3 point, Vector3 normal, int pointCount)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        IsTrigger = isTrigger;
        Point = point;
        Normal = normal;
        PointCount = pointCount;
    }

    /// <summary>The collider of the object being told.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other party's collider.</summary>
    public Collider OtherCollider { get; }

    public RigidBody? OtherBody => OtherCollider.AttachedRigidBody;

    /// <summary>True when either collider is a trigger volume (no contact response happened).</summary>
    public bool IsTrigger { get; }

    /// <summary>World point between the two surfaces where they touch (solid contacts only; see PointCount).</summary>
    public Vector3 Point { get; }

    /// <summary>
    /// Unit normal pointing from the other collider towards this one; for a trigger pair, the one found when
    /// the pair began to touch.
    /// </summary>
    public Vector3 Normal { get; }

    /// <summary>1 for a solid contact with a point, 0 for triggers and for ends reported without one.</summary>
    public int PointCount { get; }
}
