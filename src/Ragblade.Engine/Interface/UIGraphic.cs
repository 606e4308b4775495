using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>Something drawn on the canvas in its element's rectangle, with a colour, that may catch presses.</summary>
public abstract class UIGraphic : Component
{
    public Vector4 Color = new(1f, 1f, 1f, 1f);

    /// <summary>Whether pointer presses on it are caught (and so do not reach what is drawn below it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle (the first <see cref="UIRect"/> of its object).</summary>
    public UIRect? Rect => GetComponent<UIRect>();
}
