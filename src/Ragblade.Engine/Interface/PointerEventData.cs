using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// The primary pointer as the interface's handlers see it, in pixels from the bottom-left corner.
/// One instance is reused for every event: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>A drag began during this press (the pointer moved past the drag threshold over a drag handler).</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer when it was pressed (the catching graphic's object).</summary>
    public SceneObject? PressTarget { get; internal set; }
}
