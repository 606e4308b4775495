using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A collider's shape inside the physics world, placed relative to the body it belongs to. It carries
/// the collider and the values the collision filters read, so that no lookup is needed during a step.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, in translation, in transformation)
    {
        Collider = collider;
    }

    public readonly Collider Collider;

    /// <summary>The collider's object layer, refreshed before every step (filters may run on worker threads).</summary>
    public int Layer;

    public bool IsTrigger;

    /// <summary>The body the collider is part of (its <see cref="Physics.Collider.Owner"/>); null for a static collider.</summary>
    public RigidBody? Body;

    /// <summary>Volume of the scaled shape, for placing the body's centre of mass.</summary>
    public float Volume;

    /// <summary>The collider's world scale the shape was sized with.</summary>
    public System.Numerics.Vector3 Scale;
}
