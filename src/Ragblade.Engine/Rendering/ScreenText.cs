using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>A line of text on the screen overlay, placed in pixels from the bottom-left corner.</summary>
public sealed class ScreenText : Component
{
    public string Text = "";
    public Vector2 Position;
    public float FontSize = 28f;
    public Vector4 Color = new(1, 1, 1, 1);

    /// <summary>0 = left edge at Position, 0.5 = centred, 1 = right edge.</summary>
    public float AlignX;
}
