using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// The canvases of a runtime: their layout, the pointer's events and the draw commands for the backend.
/// Before the components' frame work it lays the canvases out (for the current screen size) and delivers the
/// primary pointer's events; after the frame's after-frame work it lays them out again for drawing.
///
/// Pointer events: a press goes to the topmost graphic under the pointer that catches presses (the last one
/// drawn: later canvases, later siblings and children over their parents); the pointer-down handler is the
/// nearest object from there up the hierarchy with an <see cref="IPointerDownHandler"/>, and likewise for the
/// other kinds. Pointer up goes to the press's up handler wherever the pointer is. A click fires on release
/// when the click handler found from the release point is the press's, unless a drag began. A drag begins
/// when the pointer has moved <see cref="DragThreshold"/> pixels from the press point and the press has a drag
/// handler (a scroll view above a button takes the drag, and the button gets no click). A handler that throws
/// is logged with its object and component, and the others still get the event.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _data = new();
    private SceneObject? _pressTarget;
    private SceneObject? _dragTarget;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _lastPosition;

    /// <summary>Pixels the pointer must travel from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static InterfaceSystem Require(Runtime runtime) => runtime.Interface;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > canvas.SortOrder) i--;
        _canvases.Insert(i, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void OnBeforeFrame()
    {
        LayoutAll();
        HandlePointer(Runtime.Input);
    }

    protected internal override void OnAfterFrame() => LayoutAll();

    protected internal override void OnShutdown()
    {
        _canvases.Clear();
        _pressTarget = _dragTarget = null;
        _pressed = _dragging = false;
    }

    // ---- layout ----

    public void LayoutAll()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed) continue;
            c.UpdateScale();
            LayoutChildren(c.Transform, c.Size, Vector2.Zero);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable and free of allocation; sort orders rarely change.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i;
            while (j > 0 && _canvases[j - 1].SortOrder > c.SortOrder)
            {
                _canvases[j] = _canvases[j - 1];
                j--;
            }
            _canvases[j] = c;
        }
    }

    private static void LayoutChildren(Transform parent, Vector2 size, Vector2 pivot)
    {
        GridLayout? grid = parent.SceneObject.GetComponent<GridLayout>();
        if (grid != null && grid.Enabled) grid.Arrange(size);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
            UIRect? rect = child.SceneObject.GetComponent<UIRect>();
            if (rect != null)
            {
                rect.Place(size, pivot);
                LayoutChildren(child, rect.SizeIn(size), rect.Pivot);
            }
            else LayoutChildren(child, size, pivot);
        }
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic under a screen point that catches presses, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint)
    {
        UIGraphic? hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            RaycastIn(c.Transform, screenPoint, ref hit);
        }
        return hit;
    }

    private static void RaycastIn(Transform t, Vector2 point, ref UIGraphic? hit)
    {
        SceneObject obj = t.SceneObject;
        CanvasGroup? group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return;
        IReadOnlyList<Component> components = obj.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIGraphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            UIRect? rect = obj.GetComponent<UIRect>();
            if (rect != null && rect.ContainsScreenPoint(point)) hit = g;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
            RaycastIn(child, point, ref hit);
        }
    }

    // ---- pointer events ----

    private void HandlePointer(InputState input)
    {
        Vector2 position = input.PointerPosition;
        if (input.PointerPressed) Press(position);

        if (_pressed)
        {
            _data.Position = position;
            _data.Delta = position - _lastPosition;
            if (!_dragging && _dragTarget != null && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _data.IsDragging = true;
                Deliver<IBeginDragHandler>(_dragTarget, _data);
                // The first drag step covers the whole way from the press, so dragged content keeps up with the finger.
                _data.Delta = position - _data.PressPosition;
            }
            if (_dragging && _data.Delta != Vector2.Zero && _dragTarget != null) Deliver<IDragHandler>(_dragTarget, _data);
            _lastPosition = position;
        }

        if (input.PointerReleased && _pressed) Release(position);
    }

    private void Press(Vector2 position)
    {
        if (_pressed) Release(position);
        UIGraphic? hit = Raycast(position);
        _pressed = true;
        _dragging = false;
        _pressTarget = hit?.SceneObject;
        _dragTarget = _pressTarget == null ? null : FindHandler<IDragHandler>(_pressTarget);
        _lastPosition = position;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.IsDragging = false;
        _data.PressTarget = _pressTarget;
        if (_pressTarget != null) Deliver<IPointerDownHandler>(FindHandler<IPointerDownHandler>(_pressTarget), _data);
    }

    private void Release(Vector2 position)
    {
        _data.Position = position;
        _data.Delta = position - _lastPosition;
        SceneObject? press = _pressTarget;
        if (press != null)
        {
            Deliver<IPointerUpHandler>(FindHandler<IPointerUpHandler>(press), _data);
            if (!_dragging)
            {
                SceneObject? clickHandler = FindHandler<IPointerClickHandler>(press);
                UIGraphic? over = Raycast(position);
                if (clickHandler != null && over != null && FindHandler<IPointerClickHandler>(over.SceneObject) == clickHandler)
                    Deliver<IPointerClickHandler>(clickHandler, _data);
            }
        }
        if (_dragging && _dragTarget != null) Deliver<IEndDragHandler>(_dragTarget, _data);
        _pressed = false;
        _dragging = false;
        _data.IsDragging = false;
        _pressTarget = null;
        _dragTarget = null;
        _data.PressTarget = null;
    }

    private static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (Transform? t = from.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.AllComponents;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private static void Deliver<T>(SceneObject? target, PointerEventData data) where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = target.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(data); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(data); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(data); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(data); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(data); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(data); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
            if (target.IsDestroyed) return;
        }
    }

    // ---- drawing ----

    /// <summary>Every canvas's draw commands in drawing order; the list is cleared first and reused.</summary>
    public void CollectDrawCommands(List<UIDrawCommand> commands)
    {
        commands.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) Collect(c, commands);
        }
    }

    internal void Collect(Canvas canvas, List<UIDrawCommand> commands) => CollectIn(canvas.Transform, 1f, commands);

    private static void CollectIn(Transform t, float alpha, List<UIDrawCommand> commands)
    {
        SceneObject obj = t.SceneObject;
        CanvasGroup? group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha *= group.Alpha;
        if (alpha > 0f)
        {
            IReadOnlyList<Component> components = obj.AllComponents;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
                UIRect? rect = obj.GetComponent<UIRect>();
                if (rect == null) continue;
                commands.Add(Command(g, rect, alpha));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
            CollectIn(child, alpha, commands);
        }
    }

    private static UIDrawCommand Command(UIGraphic g, UIRect rect, float alpha)
    {
        Transform t = rect.Transform;
        RectF local = rect.Rect;
        Vector2 c = local.Center;
        Vector3 centre = t.TransformPoint(new Vector3(c.X, c.Y, 0f));
        Vector3 scale = t.LossyScale;
        var cmd = new UIDrawCommand
        {
            Center = new Vector2(centre.X, centre.Y),
            Size = new Vector2(MathF.Abs(local.Width * scale.X), MathF.Abs(local.Height * scale.Y)),
            Rotation = t.EulerAngles.Z,
            Bounds = rect.ScreenRect,
            Color = new Vector4(g.Color.X, g.Color.Y, g.Color.Z, g.Color.W * alpha),
            GroupAlpha = alpha,
        };
        if (g is UIImage image)
        {
            cmd.Kind = UIDrawKind.Image;
            cmd.Sprite = image.Sprite;
            cmd.ImageType = image.Type;
            cmd.FillMethod = image.FillMethod;
            cmd.FillOrigin = image.FillOrigin;
            cmd.FillClockwise = image.FillClockwise;
            cmd.FillAmount = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        }
        else if (g is UIText text)
        {
            cmd.Kind = UIDrawKind.Text;
            cmd.Text = text;
            cmd.FontSize = text.FontSize * MathF.Abs(scale.Y);
            cmd.Alignment = text.Alignment;
        }
        return cmd;
    }
}
