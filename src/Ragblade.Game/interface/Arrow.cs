using System.Collections;
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// An arrow at the screen's edge pointing at a world object while that object is out of view or hidden under
/// the top bar; hidden while it is in view. It stands whole inside its panel and below the top bar.
/// Cloned from a template, given its target, then <see cref="Init"/> and <see cref="Activate"/>.
/// </summary>
public class Arrow : Component
{
    private const float ScaleDuration = 0.5f;

    [Serialized] private Transform? _rotateTransform;
    [Serialized] private List<UIImage> _images = new();
    [Serialized] private List<SceneObject> _shownObjects = new();

    private Animator? _animator;
    private Transform? _target;
    private UIRect? _parent;
    private UIRect? _rectTransform;
    private bool _inited;
    private bool _isShown;

    public bool IsShown => _isShown;

    public Transform? Target => _target;

    public void SetTarget(Transform target) => _target = target;

    public void SetParent(UIRect rectTransform) => _parent = rectTransform;

    public void Init()
    {
        if (_inited) return;
        _inited = true;
        UIRect? panel = ArrowsPanel.Transform;
        if (panel != null && !panel.IsDestroyed) _parent = panel;
        _rectTransform = GetComponent<UIRect>();
        _animator = GetComponent<Animator>();
        if (_rectTransform == null || _parent == null) return;
        _rectTransform.Transform.SetParent(_parent.Transform, keepWorld: true);
    }

    public void Activate()
    {
        StopAllRoutines();
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(true);
        _isShown = false;
        ShowOrHide(true);
        StartRoutine(CorMove());
    }

    public void Deactivate()
    {
        StopAllRoutines();
        Transform.KillTweens();
        _isShown = true;
        SceneObject.SetActive(false);
        if (_animator != null) _animator.Enabled = false;
    }

    private void ShowOrHide(bool value)
    {
        if (value == _isShown) return;
        for (int i = 0; i < _images.Count; i++) if (_images[i] != null) _images[i].Enabled = value;
        for (int i = 0; i < _shownObjects.Count; i++) _shownObjects[i]?.SetActive(value);
        // Interface time: the arrow grows at its own pace while the game is slowed for aiming.
        Transform.KillTweens();
        Transform.TweenScale(value ? 1f : 0f, ScaleDuration).SetUpdate(TweenUpdate.Real);
        _isShown = value;
    }

    /// <summary>
    /// Where the arrow's place may be, in the panel's space: far enough in for the whole arrow to show, and
    /// below the top bar. Worked out every frame, so a resized window or a bar sliding in moves it.
    /// </summary>
    private void Bounds(out Vector2 min, out Vector2 max)
    {
        RectF bounds = _parent!.Rect, own = _rectTransform!.Rect;
        min = bounds.Min - own.Min;
        max = bounds.Max - own.Max;
        float bar = _parent.Transform.InverseTransformPoint(new Vector3(0f, TopBar.Bottom(Screen.Height), 0f)).Y;
        max.Y = MathF.Max(min.Y, MathF.Min(max.Y, bar - own.Max.Y));
    }

    /// <summary>Holds the arrow inside its bounds; false (and hidden, unmoved) when the target's point lies strictly inside.</summary>
    private bool ClampToWindow(bool revert)
    {
        Transform t = _rectTransform!.Transform;
        Vector3 local = t.LocalPosition;
        Bounds(out Vector2 min, out Vector2 max);
        float x = System.Math.Clamp(local.X, min.X, MathF.Max(min.X, max.X));
        float y = System.Math.Clamp(local.Y, min.Y, MathF.Max(min.Y, max.Y));
        if (revert)
        {
            // Behind the camera the point comes out mirrored: the arrow goes to the opposite edge, still inside.
            x = System.Math.Clamp(-x, min.X, MathF.Max(min.X, max.X));
            y = System.Math.Clamp(-y, min.Y, MathF.Max(min.Y, max.Y));
        }
        if (x > min.X && x < max.X && y > min.Y && y < max.Y)
        {
            ShowOrHide(false);
            return false;
        }
        ShowOrHide(true);
        t.LocalPosition = new Vector3(x, y, local.Z);
        return true;
    }

    private IEnumerator CorMove()
    {
        while (true)
        {
            Camera? camera = Camera.Main;
            if (camera == null || _target == null || _target.IsDestroyed || _rectTransform == null || _parent == null)
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            Vector3 p = camera.WorldToScreenPoint(_target.Position);
            bool revert = p.Z < 0f;
            Transform rect = _rectTransform.Transform;
            rect.Position = p;
            if (!ClampToWindow(revert))
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            Turn(p - rect.Position, revert ? -180f : 0f);
            yield return Wait.EndOfFrame;
        }
    }

    // The arrow turns from straight up: a target to the right is at -90 degrees, to the left at +90.
    private void Turn(Vector3 toTarget, float baseAngle)
    {
        if (_rotateTransform == null) return;
        var d = new Vector3(toTarget.X, toTarget.Y, 0f);
        // A target exactly where the arrow stands gives no direction: the arrow keeps its last turn.
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        float a = Vec.Angle(d, Vector3.UnitY);
        float s = Vector3.Cross(d, Vector3.UnitY).Z >= 0f ? 1f : -1f;
        Vector3 own = _rectTransform!.Transform.LocalEulerAngles;
        _rotateTransform.LocalEulerAngles = new Vector3(own.X, own.Y, baseAngle - a * s);
    }
}
