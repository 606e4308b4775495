using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// A line of text standing at its object's place in the world (a counter over a gate), drawn over the scene
/// facing the screen, <see cref="Height"/> world units tall times the object's scale.
/// </summary>
public sealed class WorldText : Component
{
    public string Text = "";
    public float Height = 0.5f;
    public Vector4 Color = new(1, 1, 1, 1);

    /// <summary>0 = left edge at the object, 0.5 = centred, 1 = right edge.</summary>
    public float AlignX = 0.5f;

    /// <summary>The text's height in world units, the object's vertical scale applied.</summary>
    public float WorldHeight => Height * MathF.Abs(Transform.LossyScale.Y);
}
