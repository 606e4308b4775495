namespace Ragblade.Engine.Interface;

/// <summary>
/// A picture of the interface or of sprite renderers: a name and, for generated sprites, a shape that every
/// drawing backend fills into the element's rectangle the same way. Shared, never copied by clones.
/// In content: a settings file {"type": "Sprite", "fields": {"Shape": "RoundedRectangle", "CornerRadius": 0.25}}.
/// </summary>
public sealed class Sprite : Asset, Ragblade.Engine.Content.IValidatedAsset
{
    public SpriteShape Shape = SpriteShape.Picture;

    /// <summary>Rounded rectangles: corner radius as a fraction (0..0.5) of the shorter side.</summary>
    public float CornerRadius = 0.2f;

    /// <summary>Rings: thickness as a fraction (0..0.5) of the shorter side.</summary>
    public float Thickness = 0.15f;

    /// <summary>
    /// A picture made of shapes, drawn in order over its rectangle (the shape above is then not drawn).
    /// Pictures of the game's own things (weapon skins) are made this way, so they are sharp at any size.
    /// </summary>
    public SpriteLayer[] Layers = Array.Empty<SpriteLayer>();

    public Sprite() { }

    public Sprite(string name, SpriteShape shape = SpriteShape.Picture)
    {
        AssetName = name;
        Shape = shape;
    }

    public string Name => AssetName;

    public static Sprite Rectangle(string name = "Rectangle") => new(name, SpriteShape.Rectangle);
    public static Sprite Circle(string name = "Circle") => new(name, SpriteShape.Circle);
    public static Sprite Arrow(string name = "Arrow") => new(name, SpriteShape.Arrow);
    public static Sprite RoundedRectangle(float cornerRadius, string name = "RoundedRectangle") =>
        new(name, SpriteShape.RoundedRectangle) { CornerRadius = cornerRadius };

    public override string ToString() => $"Sprite({Name}, {Shape})";

    /// <summary>Thicknesses of rings (the sprite's and its layers') of 0 or more.</summary>
    public string? Validate(out string? field)
    {
        field = nameof(Thickness);
        if (!(Thickness >= 0f)) return "a ring's thickness may not be below 0, got " + Thickness.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < Layers.Length; i++)
        {
            field = $"Layers[{i}].Thickness";
            if (Layers[i] != null && !(Layers[i].Thickness >= 0f))
                return "a ring's thickness may not be below 0, got " + Layers[i].Thickness.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        field = null;
        return null;
    }
}
