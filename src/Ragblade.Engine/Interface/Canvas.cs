using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// A screen-space canvas on a root object: its children are the interface, laid out in canvas units
/// (reference pixels) and drawn over the scene. The scale factor maps canvas units to screen pixels:
/// the reference resolution is matched by width (<see cref="MatchWidthOrHeight"/> 0), by height (1) or
/// between them (logarithmic blend). The canvas's transform is kept at the origin with the scale factor as
/// its scale, so its elements' world positions are screen pixels from the bottom-left corner.
/// Scale and layout follow the screen size every frame, so a resized window is laid out again at once.
/// </summary>
public sealed class Canvas : Component, IOverlayDrawable
{
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public float MatchWidthOrHeight;

    /// <summary>Canvases draw in ascending order (ties: the one enabled first draws first); later ones receive presses first.</summary>
    public int SortOrder;

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size { get; private set; }

    int IOverlayDrawable.OverlayOrder => SortOrder;

    protected internal override void OnEnable()
    {
        InterfaceSystem.Require(Runtime.Require()).Register(this);
        UpdateScale();
    }

    protected internal override void OnDisable() => Runtime.Current?.Interface.Unregister(this);

    /// <summary>Lays out every canvas now (after changing sizes or grid contents from code).</summary>
    public static void ForceUpdateCanvases() => Runtime.Current?.Interface.LayoutAll();

    /// <summary>The scale factor for a screen size, as this canvas would compute it.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = System.Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    internal void UpdateScale()
    {
        Input.ScreenInfo screen = Runtime.Require().Screen;
        ScaleFactor = ScaleFor(screen.Width, screen.Height);
        Size = new Vector2(screen.Width, screen.Height) / ScaleFactor;
        if (Transform.Parent == null)
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        }
    }

    /// <summary>Converts a screen point (pixels) to canvas units from the bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>This canvas's draw commands, in drawing order, into <paramref name="commands"/> (not cleared).</summary>
    public void CollectDrawCommands(List<UIDrawCommand> commands) => InterfaceSystem.Require(Runtime.Require()).Collect(this, commands);
}
