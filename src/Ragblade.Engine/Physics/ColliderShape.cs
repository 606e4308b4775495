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
        Turned(transformation);
        UpdateWorldBoundingBox();
    }

    // The turn as a quaternion, worked out once per turn rather than for every box the simulation asks for
    // (each step, and again for each swept body); the box comes out the same to the last bit.
    private JQuaternion _turn;
    private bool _turnKnown;

    /// <summary>The shape's turn within its body; setting it also refreshes the quaternion the box is made with.</summary>
    public new JMatrix Transformation
    {
        get => base.Transformation;
        set
        {
            Turned(value);
            base.Transformation = value;
        }
    }

    private void Turned(in JMatrix transformation)
    {
        // A matrix that is not a plain turn has its box worked out from the support map instead.
        _turnKnown = MathHelper.IsRotationMatrix(in transformation);
        if (_turnKnown) _turn = JQuaternion.CreateFromMatrix(in transformation);
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_turnKnown)
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        OriginalShape.CalculateBoundingBox(orientation * _turn, JVector.Transform(Translation, orientation) + position, out box);
    }

    public readonly Collider Collider;

    /// <summary>The collider's object layer, refreshed before every step (filters may run on worker threads).</summary>
    public int Layer;

    public bool IsTrigger;

    /// <summary>The body the collider is part of (its <see cref="Physics.Collider.Owner"/>); null for a static collider.</summary>
    public RigidBody? Body;

    /// <summary>Volume of the scaled shape, for placing the body's centre of mass.</summary>
    public float Volume;

    /// <summary>The shape's own box at its body's pose in the step <see cref="TightBoxStep"/> (kept by the contact order pass).</summary>
    public JBoundingBox TightBox;
    public long TightBoxStep = -1;

    /// <summary>The collider's world scale the shape was sized with.</summary>
    public System.Numerics.Vector3 Scale;
}
