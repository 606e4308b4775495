using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Slides and scales an interface piece between its shown place (where the scene puts it) and a hidden place
/// offset by <see cref="_startBias"/> reference pixels. Runs on real time, so menus move at their own pace
/// while the game is slowed or paused.
/// </summary>
public class UIMoveTween : Component
{
    [Serialized] private Vector3 _startBias;
    [Serialized] private Vector3 _hideScale = Vector3.One;
    [Serialized] private Vector3 _showScale = Vector3.One;
    [Serialized] private float duration = 0.5f;
    [Serialized] private bool _atStartPosition;
    [Serialized] private bool _deactivateOnHide;

    private Vector3 _defaultPosition;
    private Vector3 _startPosition;
    private UIRect? _rect;
    private Vector2 _defaultAnchored;
    private Vector2 _startAnchored;
    private Sequence? _showSequence;
    private Sequence? _hideSequence;
    private bool _isShown;
    private bool _isSetUp;

    public float Duratuin => duration;

    public bool IsShown => _isShown;

    protected override void OnFirstFrame() => SetUp();

    public void Show()
    {
        SetUp();
        if (_isShown) return;
        _isShown = true;
        // A hide still running would finish after this and deactivate a shown element.
        _hideSequence!.Pause();
        SceneObject.SetActive(true);
        _showSequence!.Restart();
    }

    public void Hide()
    {
        SetUp();
        if (!_isShown) return;
        _isShown = false;
        _showSequence!.Pause();
        _hideSequence!.Restart();
    }

    protected override void OnDestroyed()
    {
        Transform.KillTweens();
        if (_rect != null) Tweening.Kill(_rect);
        _showSequence.Kill();
        _hideSequence.Kill();
    }

    /// <summary>
    /// Takes the shown and hidden places from where the piece is now. Done on the first frame, or at the first
    /// Show or Hide if one comes before it; code that moves the piece on its own first frame calls it first.
    /// </summary>
    public void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        // First frames run before the frame's layout: lay the canvas out so "here" is where the piece is shown.
        _rect = GetComponent<UIRect>();
        if (_rect != null) Canvas.ForceUpdateCanvases();
        Vector3 here = Transform.Position;
        Vector3 bias = _startBias * CanvasScaleFactor();
        _startPosition = here + bias;
        _defaultPosition = here;
        if (_rect != null)
        {
            // An interface piece moves by its anchored position, so both places keep to its anchors when the
            // window is resized.
            Transform? parent = Transform.Parent;
            Vector3 offset = parent != null ? parent.InverseTransformPoint(here + bias) - parent.InverseTransformPoint(here) : bias;
            _defaultAnchored = _rect.AnchoredPosition;
            _startAnchored = _defaultAnchored + new Vector2(offset.X, offset.Y);
        }
        _showSequence = Build(_showScale, _defaultPosition, _defaultAnchored);
        _hideSequence = Build(_hideScale, _startPosition, _startAnchored).OnComplete(OnHidden);
        if (_atStartPosition)
        {
            if (_rect != null) _rect.AnchoredPosition = _startAnchored;
            else Transform.Position = _startPosition;
            Transform.LocalScale = _hideScale;
            _isShown = false;
        }
        else _isShown = true;
        if (_deactivateOnHide)
        {
            // Deactivated at start, it counts as hidden, so the first Show brings it in.
            _isShown = false;
            SceneObject.SetActive(false);
        }
    }

    private Sequence Build(Vector3 scale, Vector3 position, Vector2 anchored)
    {
        Sequence sequence = Tweening.Sequence();
        sequence.Append(Transform.TweenScale(scale, duration));
        sequence.Insert(0f, _rect != null ? _rect.TweenAnchorPos(anchored, duration) : Transform.TweenMove(position, duration));
        return sequence.SetUpdate(TweenUpdate.Real).SetAutoKill(false).Pause();
    }

    private void OnHidden()
    {
        if (_deactivateOnHide && !_isShown) SceneObject.SetActive(false);
    }

    private float CanvasScaleFactor()
    {
        AdaptiveScreen? screen = AdaptiveScreen.Instance;
        Canvas? canvas = screen != null && !screen.IsDestroyed ? screen.Canvas : null;
        if (canvas == null || canvas.IsDestroyed) canvas = GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScaleFactor : 1f;
    }
}
