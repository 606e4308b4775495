using Ragblade.Engine;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// One layer of the 2D overlay drawn after the 3D pass. The renderer draws its layers by ascending
/// <see cref="Order"/>; the screen texts are one layer, and the interface canvas joins as another.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }
    void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context);
}

/// <summary>What an overlay layer draws with: the screen size in pixels and the shared text drawer.</summary>
public sealed class OverlayContext
{
    internal OverlayContext(TextDrawer text) => Text = text;

    public TextDrawer Text { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
}
