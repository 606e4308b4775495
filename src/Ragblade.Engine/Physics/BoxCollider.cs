/*
 * Supplies a box volume to the collider base class: setting the size marks the shape stale and
 * asks the simulation to rebuild it, which leads back to CreateShape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider, Ragblade.Engine.Content.IValidatedComponent
{
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Rejects only NaN and infinity; zero and negative edges pass here and are reported by
            // Validate.
            Guard(value, nameof(Size));
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(_size * scale);
        // Keeps a flattened box solid: size (1, 2, 3) at scale (2, -1, 0) gives edges 2, 2 and
        // 0.001.
        s = Vector3.Max(s, new Vector3(1e-3f));
        volume = s.X * s.Y * s.Z;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    /// <summary>Every edge of the box above 0.</summary>
    public string? Validate(out string? field)
    {
        // The negated test also catches NaN.
        for (int i = 0; i < 3; i++)
            if (!(_size[i] > 0f))
            {
                field = $"_size[{i}]";
                return "a collider size must be above 0, got " + _size[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        field = null;
        return null;
    }
}
