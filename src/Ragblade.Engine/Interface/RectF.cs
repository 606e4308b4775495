/*
 * Keeps one corner and a size and works out the opposite corner and the centre on each read;
 * nothing reorders or clamps the values, so a negative width or height stays as given and Contains
 * then accepts no point.
 */
using System.Numerics;

namespace Ragblade.Engine.Interface;

/// <summary>An axis-aligned rectangle: x and y of its bottom-left corner (y up), width and height.</summary>
public readonly struct RectF
{
    public readonly float X;
    public readonly float Y;
    public readonly float Width;
    public readonly float Height;

    public RectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Min must be the lower corner: a min.X of 5 with a max.X of 3 gives a width of -2.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
