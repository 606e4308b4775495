/*
 * Builds a physics sphere and its volume from a stored radius and the object's scale. Setting the
 * radius guards the value, stores it, then rebuilds, while validation checks the stored field
 * itself.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider, Ragblade.Engine.Content.IValidatedComponent
{
    [Serialized] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            Guard(value, nameof(Radius));
            _radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        // A radius of 0.5 at scale (1, 3, 2) gives 1.5; the floor of 0.001 keeps a zero scale from
        // yielding an empty sphere.
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereShape(r);
    }

    public string? Validate(out string? field) => AboveZero(_radius, "_radius", out field);

    private static string? AboveZero(float value, string name, out string? field)
    {
        field = name;
        // NaN fails this comparison too, so it is reported like zero or a negative.
        if (value > 0f) return null;
        return "must be above 0, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
