using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;

    /// <summary>Offset of the mesh inside the object (lets a body part's mesh sit off its pivot).</summary>
    public Vector3 MeshOffset;
    public Vector3 MeshScale = Vector3.One;

    /// <summary>Whether the renderer's body (or its character, see <see cref="ShadowCaster"/>) puts a soft shadow on the ground below.</summary>
    public bool CastsShadow = true;

    /// <summary>How far the surface fades into the sky colour towards its top (a backdrop reads as distant sky), 0 to 1.</summary>
    public float SkyFade;

    /// <summary>
    /// Whether the main camera saw it in the last drawn frame, worked out while a component on its object
    /// listens for becoming visible or invisible. Objects start unseen.
    /// </summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The renderer's own copy of its material, made on first use, as a per-renderer tint needs.</summary>
    public Material OwnMaterial
    {
        get
        {
            if (!_ownsMaterial)
            {
                Material = (Material ?? new Material()).Copy();
                _ownsMaterial = true;
            }
            return Material!;
        }
    }

    [NotSerialized] private bool _ownsMaterial;

    // What the renderer's shadow belongs to, found when first needed after each enable.
    [NotSerialized] internal bool ShadowOwnerKnown;
    [NotSerialized] internal RigidBodyOwner ShadowOwner;

    internal struct RigidBodyOwner
    {
        public Physics.RigidBody? Body;
        public ShadowCaster? Caster;
    }

    public Matrix4x4 DrawMatrix =>
        Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.WorldMatrix;

    /// <summary>World-space bounding sphere of the drawn mesh.</summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            if (Mesh == null) return (Transform.Position, 0f);
            Vector3 centre = Vector3.Transform(Mesh.BoundsCenter, DrawMatrix);
            Vector3 scale = Transform.LossyScale * MeshScale;
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return (centre, Mesh.BoundsRadius * s);
        }
    }
}
