using System.Numerics;

namespace Ragblade.Engine.Interface;

/// <summary>
/// One thing for the drawing backend to put on the screen, in pixels from the bottom-left corner (y up):
/// a rectangle of <see cref="Size"/> centred on <see cref="Center"/>, turned by <see cref="Rotation"/>
/// degrees counter-clockwise, in <see cref="Color"/> (the canvas groups' alpha already applied).
/// Images carry their sprite (null: a plain rectangle) and fill; texts carry their label, whose plain
/// characters and runs the backend reads, with the font size already in pixels.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public RectF Bounds;
    public Vector4 Color;
    public float GroupAlpha;

    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;

    public UIText? Text;
    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>The colour of a text run: its markup colour (or the text's), with the text's and the groups' alpha.</summary>
    public readonly Vector4 RunColor(in TextRun run)
    {
        Vector4 c = run.HasColor ? run.Color : Color;
        float alpha = run.HasColor ? run.Color.W * Color.W : Color.W;
        return new Vector4(c.X, c.Y, c.Z, alpha);
    }

    /// <summary>
    /// For horizontal and vertical fills: the drawn part as offsets from the centre before rotation
    /// (min and max corner, pixels). Simple images and radial fills give the whole rectangle.
    /// </summary>
    public readonly (Vector2 Min, Vector2 Max) FilledPart()
    {
        Vector2 half = Size * 0.5f;
        Vector2 min = -half, max = half;
        if (Kind != UIDrawKind.Image || ImageType != ImageType.Filled) return (min, max);
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1) min.X = max.X - Size.X * FillAmount;
            else max.X = min.X + Size.X * FillAmount;
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            if (FillOrigin == 1) min.Y = max.Y - Size.Y * FillAmount;
            else max.Y = min.Y + Size.Y * FillAmount;
        }
        return (min, max);
    }
}
