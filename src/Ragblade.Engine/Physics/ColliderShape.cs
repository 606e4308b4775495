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
        _box = shape as BoxShape;
        _sphere = shape as SphereShape;
        _capsule = shape as CapsuleShape;
        if (_box != null) _halfSize = _box.Size * 0.5f;
        if (_sphere != null) _radius = _sphere.Radius;
        if (_capsule != null)
        {
            _radius = _capsule.Radius;
            _halfLength = _capsule.Length * 0.5f;
        }
        _known = _box != null || _sphere != null || _capsule != null;
        _offset = translation;
        Turned(transformation);
        UpdateWorldBoundingBox();
    }

    // The placed shape itself, by its kind: the collision tests ask for support points, boxes and centres many
    // times a step, and for a box, ball or capsule they are worked out here from its sizes, by the library's
    // own formulas, rather than through the base shape (a further virtual call each).
    private readonly BoxShape? _box;
    private readonly SphereShape? _sphere;
    private readonly CapsuleShape? _capsule;
    // The placed shape's sizes as it keeps them (half sizes, radius, half length); a collider's shape is made
    // anew when its sizes change, never resized.
    private readonly JVector _halfSize;
    private readonly float _radius, _halfLength;
    // Whether the placed shape is a box, ball or capsule, and then where its centre lies in the body.
    private readonly bool _known;
    private JVector _centre;

    // Copies of the placement, kept beside the base shape's own (read on every support point).
    private JVector _offset;
    private JMatrix _matrix;
    // Whether the turn is taken as none: the same test, with the same tolerance, as the base shape makes.
    private bool _unturned;
    // Whether the shape sits at its body's centre unturned, exactly: then its box and centre are the placed
    // shape's own at the body's pose, with no turn or offset to work in (which would change nothing).
    private bool _plain;

    // The turn as a quaternion, worked out once per turn rather than for every box the simulation asks for
    // (each step, and again for each swept body); the box comes out the same to the last bit.
    private JQuaternion _turn;
    private bool _turnKnown;

    /// <summary>The shape's place within its body.</summary>
    public new JVector Translation
    {
        get => base.Translation;
        set
        {
            _offset = value;
            _plain = IsPlain();
            PlaceCentre();
            base.Translation = value;
        }
    }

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
        _matrix = transformation;
        // A matrix that is not a plain turn has its box worked out from the support map instead.
        _turnKnown = MathHelper.IsRotationMatrix(in transformation);
        if (_turnKnown) _turn = JQuaternion.CreateFromMatrix(in transformation);
        JMatrix fromNone = transformation - JMatrix.Identity;
        _unturned = _turnKnown && MathHelper.UnsafeIsZero(ref fromNone);
        _plain = IsPlain();
        PlaceCentre();
    }

    private bool IsPlain() =>
        _turnKnown && _matrix.Equals(JMatrix.Identity) && _turn.Equals(JQuaternion.Identity) && _offset.Equals(JVector.Zero);

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The same steps as the base shape's, on the placed shape's own support map.
        if (_unturned)
        {
            PlacedSupport(in direction, out result);
            result += _offset;
            return;
        }
        JVector.TransposedTransform(in direction, in _matrix, out JVector local);
        PlacedSupport(in local, out JVector point);
        JVector.Transform(in point, in _matrix, out result);
        result += _offset;
    }

    // The placed shape's support map, worked out here by the library's own formulas from the same sizes: the
    // shapes' support maps are virtual calls the step makes hundreds of thousands of times (sweeps above all).
    private void PlacedSupport(in JVector direction, out JVector result)
    {
        if (_capsule != null)
        {
            result = JVector.Normalize(in direction) * _radius;
            result.Y += Sign(direction.Y) * _halfLength;
        }
        else if (_box != null)
        {
            result.X = (float)MathHelper.SignBit(direction.X) * _halfSize.X;
            result.Y = (float)MathHelper.SignBit(direction.Y) * _halfSize.Y;
            result.Z = (float)MathHelper.SignBit(direction.Z) * _halfSize.Z;
        }
        else if (_sphere != null)
        {
            result = JVector.Normalize(in direction);
            JVector.Multiply(in result, _radius, out result);
        }
        else OriginalShape.SupportMap(in direction, out result);
    }

    // The sign of a value as MathF.Sign gives it (and, like it, none for NaN), without a call: MathF.Sign itself is
    // not inlined into the support map, and capsules' support points are most of a pile's sweeps.
    private static float Sign(float value) => value > 0f ? 1f : value < 0f ? -1f : value == 0f ? 0f : NoSign();

    private static float NoSign() => throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");

    public override void GetCenter(out JVector point)
    {
        if (_known)
        {
            point = _centre;
            return;
        }
        OriginalShape.GetCenter(out point);
        if (_plain && point.Equals(JVector.Zero)) return;
        point = JVector.Transform(in point, in _matrix) + _offset;
    }

    // A box, ball or capsule (centred on its own origin) has its centre where its placement puts that origin.
    private void PlaceCentre()
    {
        if (!_known) return;
        JVector origin = JVector.Zero;
        _centre = _plain ? origin : JVector.Transform(in origin, in _matrix) + _offset;
    }

    // The placed shape's box at a pose, worked out here by the library's own formulas from the same sizes.
    private void PlacedBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (_capsule != null)
        {
            JVector axis = _halfLength * orientation.GetBasisY();
            box.Max.X = _radius + MathF.Abs(axis.X);
            box.Max.Y = _radius + MathF.Abs(axis.Y);
            box.Max.Z = _radius + MathF.Abs(axis.Z);
            box.Min = -box.Max;
            box.Min += position;
            box.Max += position;
        }
        else if (_box != null)
        {
            JMatrix.Absolute(JMatrix.CreateFromQuaternion(orientation), out JMatrix turn);
            JVector reach = JVector.Transform(in _halfSize, in turn);
            box.Min = position - reach;
            box.Max = position + reach;
        }
        else if (_sphere != null)
        {
            box.Min = new JVector(0f - _radius);
            box.Max = new JVector(_radius);
            JVector.Add(in box.Min, in position, out box.Min);
            JVector.Add(in box.Max, in position, out box.Max);
        }
        else OriginalShape.CalculateBoundingBox(in orientation, in position, out box);
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_turnKnown)
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        if (_plain)
        {
            PlacedBox(in orientation, in position, out box);
            return;
        }
        JQuaternion turned = orientation * _turn;
        JVector placed = JVector.Transform(in _offset, in orientation) + position;
        PlacedBox(in turned, in placed, out box);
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
