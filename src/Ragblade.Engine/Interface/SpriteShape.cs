namespace Ragblade.Engine.Interface;

/// <summary>How a sprite is drawn: a picture found by name, or a shape generated to fill its rectangle.</summary>
public enum SpriteShape
{
    /// <summary>An image looked up by the sprite's name; a plain rectangle when the drawing has no such image.</summary>
    Picture = 0,
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    /// <summary>An arrow pointing up (+y) across the whole rectangle.</summary>
    Arrow,
    /// <summary>A triangle pointing up (+y).</summary>
    Triangle,
    /// <summary>A layer's outline of corners (<see cref="SpriteLayer.Points"/>); as a sprite's own shape, a rectangle.</summary>
    Polygon,
}
