using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Interface;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle, in canvas units (reference pixels).
/// Anchors (fractions of the parent's rectangle), the pivot (a fraction of the element's own rectangle), the
/// size delta (size beyond what the anchors span) and the anchored position (the pivot's offset from the
/// anchor point) decide where it sits. The transform carries the result: its local position is the pivot's
/// place in the parent's space, so a root canvas's transform turns it into screen pixels and
/// <c>Transform.Position</c> of an element is its pivot in pixels from the bottom-left corner. Moving the
/// transform (a tween) moves the anchored position with it; a resized parent keeps the anchored position.
/// At the first layout the anchored position places the element (the transform's x and y are overwritten).
/// Local scale and rotation are the transform's; sibling order is the transform's child order.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);

    [Serialized] private Vector2 _anchoredPosition;
    private Vector2 _anchorReference;
    private Vector2 _writtenLocal;
    private bool _placed;

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            ParentFrame(out Vector2 parentSize, out _);
            return SizeIn(parentSize);
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot), canvas units.</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public int SiblingIndex
    {
        get => Transform.SiblingIndex;
        set => Transform.SiblingIndex = value;
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        AnchorMin = min;
        AnchorMax = max;
        Sync();
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        RectF r = Rect;
        corners[0] = ToScreen(r.X, r.Y);
        corners[1] = ToScreen(r.X, r.Y + r.Height);
        corners[2] = ToScreen(r.X + r.Width, r.Y + r.Height);
        corners[3] = ToScreen(r.X + r.Width, r.Y);
    }

    /// <summary>The axis-aligned bounds of the element on the screen, in pixels from the bottom-left.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Sync();
        Vector3 scale = Transform.LossyScale;
        // A collapsed element (scaled to 0 while hidden) covers nothing.
        if (scale.X == 0f || scale.Y == 0f) return false;
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 ToScreen(float x, float y)
    {
        Vector3 p = Transform.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>Brings the transform and the anchored position in line with the parent's current rectangle.</summary>
    public void Sync()
    {
        ParentFrame(out Vector2 parentSize, out Vector2 parentPivot);
        Place(parentSize, parentPivot);
    }

    internal void Place(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector3 local = Transform.LocalPosition;
        if (_placed && (local.X != _writtenLocal.X || local.Y != _writtenLocal.Y))
            _anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;

        Vector2 anchorPoint = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        _anchorReference = parentSize * (anchorPoint - parentPivot);
        Vector2 wanted = _anchoredPosition + _anchorReference;
        if (!_placed || wanted.X != local.X || wanted.Y != local.Y)
            Transform.LocalPosition = new Vector3(wanted, local.Z);
        _writtenLocal = wanted;
        _placed = true;
    }

    /// <summary>The size and pivot of the rectangle this element is laid out in (the nearest rectangle or canvas above it).</summary>
    internal void ParentFrame(out Vector2 size, out Vector2 pivot)
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            UIRect? rect = t.SceneObject.GetComponent<UIRect>();
            if (rect != null)
            {
                size = rect.Size;
                pivot = rect.Pivot;
                return;
            }
            Canvas? canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                size = canvas.Size;
                pivot = Vector2.Zero;
                return;
            }
        }
        size = Vector2.Zero;
        pivot = Vector2.Zero;
    }
}
