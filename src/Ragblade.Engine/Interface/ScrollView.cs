using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// Scrolls a content rectangle inside a viewport rectangle (its own when none is set) by dragging, on the
/// axes allowed. There is no clamping, elasticity or inertia: the content follows the finger and stays
/// where it is left, and the normalized positions may go below 0 or above 1 (0 = content's left or bottom
/// edge at the viewport's, 1 = its right or top edge at the viewport's). A disabled scroll view ignores drags.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIRect? Content;
    public UIRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;

    public bool IsDragging { get; private set; }

    private UIRect? View => Viewport ?? GetComponent<UIRect>();

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData data) => IsDragging = Enabled;

    void IEndDragHandler.OnEndDrag(PointerEventData data) => IsDragging = false;

    void IDragHandler.OnDrag(PointerEventData data)
    {
        if (!Enabled || Content == null || Content.IsDestroyed) return;
        Vector2 delta = data.Delta;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        if (delta == Vector2.Zero) return;
        MoveContentByScreen(delta);
    }

    private void MoveContentByScreen(Vector2 screenDelta)
    {
        Transform content = Content!.Transform;
        Vector3 start = content.Position;
        content.Position = start + new Vector3(screenDelta, 0f);
    }

    // Content and viewport edges, both in the viewport's own space.
    private bool Edges(int axis, out float viewMin, out float viewSize, out float contentMin, out float contentSize)
    {
        viewMin = viewSize = contentMin = contentSize = 0f;
        UIRect? view = View;
        if (view == null || Content == null || Content.IsDestroyed) return false;
        Content.Sync();
        RectF v = view.Rect;
        RectF c = Content.Rect;
        Vector3 a = view.Transform.InverseTransformPoint(Content.Transform.TransformPoint(new Vector3(c.X, c.Y, 0f)));
        Vector3 b = view.Transform.InverseTransformPoint(Content.Transform.TransformPoint(new Vector3(c.X + c.Width, c.Y + c.Height, 0f)));
        viewMin = axis == 0 ? v.X : v.Y;
        viewSize = axis == 0 ? v.Width : v.Height;
        contentMin = axis == 0 ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
        contentSize = axis == 0 ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Y - a.Y);
        return true;
    }

    private float Normalized(int axis)
    {
        if (!Edges(axis, out float viewMin, out float viewSize, out float contentMin, out float contentSize)) return 0f;
        float range = contentSize - viewSize;
        if (MathF.Abs(range) < 1e-4f) return 0f;
        return (viewMin - contentMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value)) return;
        if (!Edges(axis, out float viewMin, out float viewSize, out float contentMin, out float contentSize)) return;
        float wantedMin = viewMin - value * (contentSize - viewSize);
        float shift = wantedMin - contentMin;
        if (shift == 0f) return;
        UIRect view = View!;
        Vector3 offset = axis == 0 ? new Vector3(shift, 0f, 0f) : new Vector3(0f, shift, 0f);
        Vector3 worldShift = view.Transform.TransformPoint(offset) - view.Transform.TransformPoint(Vector3.Zero);
        Transform content = Content!.Transform;
        content.Position += worldShift;
    }
}
