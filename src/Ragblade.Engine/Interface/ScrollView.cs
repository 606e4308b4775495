using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Interface;

/// <summary>
/// Scrolls a content rectangle inside a viewport rectangle (its own when none is set) by dragging, on the
/// axes allowed. There is no clamping or elasticity: the content follows the finger, and the normalized
/// positions may go below 0 or above 1 (0 = content's left or bottom edge at the viewport's, 1 = its right or
/// top edge at the viewport's). With <see cref="Inertia"/> the content keeps the finger's speed after the
/// release and slows down by <see cref="DecelerationRate"/> (the part of the speed left after one second), on
/// real time, so a slowed game does not slow the interface. A disabled scroll view ignores drags and stops.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Below this speed (screen pixels a second) the glide after a release stops.</summary>
    private const float StopSpeed = 1f;

    public UIRect? Content;
    public UIRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia;
    public float DecelerationRate = 0.135f;

    private Vector2 _velocity;
    private Vector3 _lastContentPosition;
    private bool _tracking;

    public bool IsDragging { get; private set; }

    /// <summary>The content's speed in screen pixels a second: measured while dragged, decaying after the release.</summary>
    public Vector2 Velocity => _velocity;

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

    /// <summary>Ends the glide after a release at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData data)
    {
        IsDragging = Enabled;
        _velocity = Vector2.Zero;
        _tracking = false;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData data)
    {
        IsDragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData data)
    {
        if (!Enabled || !IsDragging || Content == null || Content.IsDestroyed) return;
        Vector2 delta = data.Delta;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        if (delta == Vector2.Zero) return;
        MoveContentByScreen(delta);
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnAfterFrame()
    {
        if (Content == null || Content.IsDestroyed) return;
        float dt = Time.UnscaledDeltaTime;
        Transform content = Content.Transform;
        if (IsDragging)
        {
            // The speed follows the content's own movement, smoothed over a few frames, so a finger held
            // still before the release leaves little speed to glide with.
            if (_tracking && dt > 0f)
            {
                Vector3 moved = content.Position - _lastContentPosition;
                Vector2 now = new Vector2(moved.X, moved.Y) / dt;
                _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
            }
            _lastContentPosition = content.Position;
            _tracking = true;
            return;
        }
        _tracking = false;
        if (!Inertia || _velocity == Vector2.Zero || !(dt > 0f)) return;
        if (!Horizontal) _velocity.X = 0f;
        if (!Vertical) _velocity.Y = 0f;
        _velocity *= MathF.Pow(System.Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (_velocity.Length() < StopSpeed || !float.IsFinite(_velocity.X) || !float.IsFinite(_velocity.Y))
        {
            _velocity = Vector2.Zero;
            return;
        }
        MoveContentByScreen(_velocity * dt);
    }

    private void MoveContentByScreen(Vector2 screenDelta)
    {
        Transform content = Content!.Transform;
        content.Position += new Vector3(screenDelta, 0f);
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
        // A position set from code while dragged is not the finger's speed.
        if (_tracking) _lastContentPosition += worldShift;
    }
}
