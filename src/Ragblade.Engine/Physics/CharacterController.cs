using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ragblade.Engine.Math;
using Ragblade.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it collides with solid colliders and slides along
/// them, never pushes them, and is itself a static obstacle to bodies. The move is cut into pieces no
/// longer than half the radius, each followed by pushing the capsule out of what it overlaps, so it
/// cannot pass through thin walls. It never joins a rigid body. Teleport with <see cref="Teleport"/>
/// or by setting the transform while it is disabled.
/// </summary>
public sealed class CharacterController : Collider, Ragblade.Engine.Content.IValidatedComponent
{
    private const int DepenetrationPasses = 4;

    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private float _slopeLimit = 45f;

    private readonly List<IDynamicTreeProxy> _candidates = new();
    private CapsuleShape? _probe;
    private float _probeRadius = -1f, _probeLength = -1f;

    public float Radius
    {
        get => _radius;
        set { Guard(value, nameof(Radius)); _radius = value; Rebuild(); }
    }

    /// <summary>Whole height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set { Guard(value, nameof(Height)); _height = value; Rebuild(); }
    }

    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set { Guard(value, nameof(SlopeLimit)); _slopeLimit = value; }
    }

    /// <summary>True when the last <see cref="Move"/> ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>True when the last <see cref="Move"/> was held back by something at the side or above.</summary>
    public bool HitSides { get; private set; }

    public Vector3 Velocity { get; private set; }

    internal override bool CanJoinBody => false;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation, out float volume) =>
        CapsuleCollider.CreateCapsule(_radius, _height, CapsuleDirection.Y, scale, out axisRotation, out volume);

    /// <summary>Moves by <paramref name="displacement"/> (world units), colliding and sliding. Does nothing while disabled.</summary>
    public void Move(Vector3 displacement)
    {
        if (!Vec.IsFinite(displacement)) throw new ArgumentException($"Non-finite displacement {displacement}.");
        PhysicsSystem? system = Simulation;
        if (!IsActiveAndEnabled || system == null || Shape == null) return;

        Vector3 scale = Transform.LossyScale;
        float radius = MathF.Max(1e-3f, MathF.Abs(_radius) * MaxAbs(scale.X, scale.Z));
        float length = MathF.Max(0f, MathF.Abs(_height) * MathF.Abs(scale.Y) - 2f * radius);
        if (_probe == null || _probeRadius != radius || _probeLength != length)
        {
            _probe = new CapsuleShape(radius, length);
            _probeRadius = radius;
            _probeLength = length;
        }

        Vector3 start = Transform.Position;
        Vector3 offset = Vector3.Transform(Center * scale, Transform.Rotation);
        Vector3 centre = start + offset;
        float groundCos = MathF.Cos(System.Math.Clamp(_slopeLimit, 0f, 90f) * Mathx.Deg2Rad);
        bool grounded = false, sides = false;

        int pieces = System.Math.Max(1, (int)MathF.Ceiling(displacement.Length() / (radius * 0.5f)));
        pieces = System.Math.Min(pieces, 256);
        Vector3 piece = displacement / pieces;
        for (int i = 0; i < pieces; i++)
        {
            centre += piece;
            Depenetrate(system, ref centre, radius, length, groundCos, ref grounded, ref sides);
        }
        if (pieces == 1 && displacement == Vector3.Zero) Depenetrate(system, ref centre, radius, length, groundCos, ref grounded, ref sides);

        IsGrounded = grounded;
        HitSides = sides;
        Vector3 end = centre - offset;
        float dt = Timing.Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        Transform.Position = end;
        PlaceBody();
    }

    /// <summary>Puts the controller at a world position at once, without colliding on the way.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        PlaceBody();
    }

    private void PlaceBody()
    {
        JBody? body = StaticBody;
        if (body == null) return;
        LastPosition = Transform.Position;
        LastRotation = Transform.Rotation;
        body.Position = LastPosition;
        body.Orientation = LastRotation;
    }

    private void Depenetrate(PhysicsSystem system, ref Vector3 centre, float radius, float length, float groundCos, ref bool grounded, ref bool sides)
    {
        float half = length * 0.5f + radius;
        int layer = SceneObject.Layer;
        system.PlacePending();
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            var box = new JBoundingBox(centre - new Vector3(radius + 0.01f, half + 0.01f, radius + 0.01f), centre + new Vector3(radius + 0.01f, half + 0.01f, radius + 0.01f));
            _candidates.Clear();
            system.World.DynamicTree.Query(_candidates, in box);
            bool moved = false;
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape other || other == Shape || other.IsTrigger) continue;
                if (!PhysicsSettings.LayersCollide(layer, other.Collider.SceneObject.Layer)) continue;
                JBody ob = other.RigidBody;
                JQuaternion upright = JQuaternion.Identity, oq = ob.Orientation;
                JVector cp = centre, op = ob.Position;
                if (!NarrowPhase.Collision(_probe!, other, in upright, in oq, in cp, in op, out _, out _, out JVector n, out float depth)) continue;
                if (!(depth > 1e-5f) || !float.IsFinite(depth)) continue;
                // The normal pushes the other shape away from the capsule; the capsule goes the other way.
                Vector3 push = -(Vector3)n;
                if (!Vec.IsFinite(push) || push == Vector3.Zero) continue;
                centre += push * depth;
                moved = true;
                if (push.Y >= groundCos) grounded = true;
                else sides = true;
            }
            if (!moved) break;
        }
        _candidates.Clear();
    }

    public string? Validate(out string? field) => AboveZero(_radius, "_radius", out field) ?? AboveZero(_height, "_height", out field);

    private static string? AboveZero(float value, string name, out string? field)
    {
        field = name;
        if (value > 0f) return null;
        return "must be above 0, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
