using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>Surface colours of a mesh: a base colour and an emission added on top of the lighting.</summary>
public sealed class Material : Asset
{
    public Vector4 Color = new(1, 1, 1, 1);
    public Vector4 Emission = new(0, 0, 0, 1);

    /// <summary>How much of the light's diffuse term reaches the surface (0 makes it flat-shaded by ambient only).</summary>
    public float Diffuse = 1f;

    public Material() { }

    public Material(Vector4 color) => Color = color;

    public Material(float r, float g, float b, float a = 1f) => Color = new Vector4(r, g, b, a);

    public Material Copy() => new() { Color = Color, Emission = Emission, Diffuse = Diffuse, AssetName = AssetName };

    /// <summary>Sets a colour property by its shader name ("_Color", "_Emission").</summary>
    public void SetColor(string property, Vector4 value)
    {
        switch (property)
        {
            case "_Color": Color = value; break;
            case "_Emission": Emission = value; break;
            default: throw new ArgumentException($"Material has no colour property '{property}'.", nameof(property));
        }
    }

    public Vector4 GetColor(string property) => property switch
    {
        "_Color" => Color,
        "_Emission" => Emission,
        _ => throw new ArgumentException($"Material has no colour property '{property}'.", nameof(property)),
    };
}
