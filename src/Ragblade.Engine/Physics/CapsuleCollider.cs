/*
 * Turns a radius, a whole height and a direction into a capsule shape sized by the object's world
 * scale. The setters store a value and trigger a rebuild, which calls CreateShape; that hands over
 * to the static CreateCapsule, which the character controller also uses with its own sizes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the whole length, end caps included,
/// along <see cref="Direction"/>. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider, Ragblade.Engine.Content.IValidatedComponent
{
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { Guard(value, nameof(Radius)); _radius = value; Rebuild(); }
    }

    public float Height
    {
        get => _height;
        set { Guard(value, nameof(Height)); _height = value; Rebuild(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; Rebuild(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation, out float volume) =>
        CreateCapsule(_radius, _height, _direction, scale, out axisRotation, out volume);

    internal static RigidBodyShape CreateCapsule(float radius, float height, CapsuleDirection direction, Vector3 scale,
        out Quaternion axisRotation, out float volume)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case CapsuleDirection.X:
                // A capsule's cross-section must stay round, so the larger of the two sideways
                // scales sets the radius and only the scale along the axis stretches the length.
                axisScale = MathF.Abs(scale.X); sideScale = MaxAbs(scale.Y, scale.Z);
                // The physics capsule runs along y: turn y onto x.
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                axisScale = MathF.Abs(scale.Z); sideScale = MaxAbs(scale.X, scale.Y);
                // A quarter turn about x carries y onto z.
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = MathF.Abs(scale.Y); sideScale = MaxAbs(scale.X, scale.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(1e-3f, MathF.Abs(radius) * sideScale);
        // The shape takes the length between the cap centres, so both caps come off the height:
        // radius 0.5 and height 2 at scale 1 leave 1. A height of 0.5 would give -0.5, held at 0,
        // a sphere.
        float length = MathF.Max(0f, MathF.Abs(height) * axisScale - 2f * r);
        // Cylinder plus the two caps as one sphere, with πr² factored out.
        volume = MathF.PI * r * r * (length + 4f / 3f * r);
        return new CapsuleShape(r, length);
    }

    /// <summary>
    /// Height is checked only once the radius passes, so a bad radius is reported first.
    /// </summary>
    public string? Validate(out string? field) => AboveZero(_radius, "_radius", out field) ?? AboveZero(_height, "_height", out field);

    private static string? AboveZero(float value, string name, out string? field)
    {
        field = name;
        if (value > 0f) return null;
        return "must be above 0, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
