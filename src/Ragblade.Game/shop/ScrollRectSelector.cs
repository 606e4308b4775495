using System.Collections;
using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// Turns the shop's horizontal scroll view into a selector of cards: when the finger lifts, the card nearest
/// the centre marker (the selected one has a head start of <see cref="_selectDistance"/>) is glided to the
/// middle and reported through <see cref="CellChanged"/>. It also slides the row in and out, keeps it parked
/// while hidden, and keeps the background panel under it. The row's object carries the scroll view, the grid
/// and the rectangle; its direct children are the cards, so a card's sibling index is its cell number.
/// </summary>
public class ScrollRectSelector : Component
{
    public delegate void CellChangedHandler(int num);

    private const string _aligBackKey = "_scrollRect_AlgnBack";

    public event CellChangedHandler? CellChanged;

    [Serialized] private float _sensetivity = 5f;
    [Serialized] private UIRect? _center;
    [Serialized] private UIMoveTween? _moveTween;
    [Serialized] private UIRect? _background;
    [Serialized] private float _selectDistance = 30f;
    [Serialized] private float _rightBorder = -0.3f;
    [Serialized] private float _hideDuration = 0.5f;
    [Serialized] private float _backHiddenScale = 0.2f;
    [Serialized] private float _backDurationShow = 0.3f;
    [Serialized] private float _backDurationHide = 0.3f;

    private readonly List<UIRect> _children = new();
    private bool _isDragged;
    private float _backScale = 1f;
    private UIRect? _rect;
    private ScrollView? _scrollRect;
    private GridLayout? _grid;
    private int _childsCount;
    private int _selectedNum;
    private float _cellSize;
    private float _width;
    private Routine? _moveRoutine;
    private float _nextUnTapTime;
    private int _leftPadding;
    private bool _isHidden = true;
    private float _time;
    // The bias as set in the scene; the scaled one is computed from it, so a second measure does not scale it again.
    private float _baseSelectDistance = float.NaN;

    public int SelectedNum
    {
        get => _selectedNum;
        set => _selectedNum = value;
    }

    public float Width => _width;

    public bool IsHidden => _isHidden;

    public IReadOnlyList<UIRect> Children => _children;

    public UIMoveTween? MoveTween => _moveTween;

    protected override void OnCreate()
    {
        _scrollRect = GetComponent<ScrollView>();
        _rect = GetComponent<UIRect>();
        _grid = GetComponent<GridLayout>();
        CoroutineSupprot.StartSupportCoroutine(_aligBackKey, AlignBackground());
    }

    public void Stop() => CoroutineSupprot.StopSupprotCoroutine(_aligBackKey);

    public void SetHorizontal(float value)
    {
        if (_scrollRect != null) _scrollRect.HorizontalNormalizedPosition = value;
    }

    private float Horizontal => _scrollRect != null ? _scrollRect.HorizontalNormalizedPosition : 0f;

    private IEnumerator AlignBackground()
    {
        while (true)
        {
            if (_background != null && !_background.IsDestroyed && !IsDestroyed) _background.Transform.Position = Transform.Position;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Measures the cells and lays the row out so the first cell sits in the middle of the viewport.</summary>
    public void UpdateScale(bool zeroChilds)
    {
        _childsCount = zeroChilds ? 0 : Transform.ChildCount;
        Vector2 cell = _grid != null ? _grid.CellSize : Vector2.Zero;
        Vector2 spacing = _grid != null ? _grid.Spacing : Vector2.Zero;
        _cellSize = spacing.X + cell.X;
        _width = _cellSize * _childsCount;
        if (_rect != null)
        {
            _rect.SizeDelta = new Vector2(_width, _rect.SizeDelta.Y);
            _rect.AnchoredPosition = Vector2.Zero;
        }
        UIRect? viewport = _scrollRect?.Viewport;
        float viewportWidth = viewport != null ? viewport.SizeDelta.X : 0f;
        _leftPadding = zeroChilds ? 1000 : (int)(viewportWidth * 0.5f - cell.X * 0.5f);
        if (_grid != null) _grid.Padding.Left = _leftPadding;

        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            UIRect? child = Transform.GetChild(i).SceneObject.GetComponent<UIRect>();
            if (child != null) _children.Add(child);
        }

        if (float.IsNaN(_baseSelectDistance)) _baseSelectDistance = _selectDistance;
        Canvas? canvas = viewport != null ? viewport.GetComponentInParent<Canvas>() : GetComponentInParent<Canvas>();
        _selectDistance = _baseSelectDistance * (canvas != null ? canvas.ScaleFactor : 1f);

        if (_background != null)
        {
            _backScale = _background.Transform.LocalScale.X;
            _background.Transform.LocalScale = new Vector3(_backHiddenScale, 1f, 1f);
        }
    }

    protected override void OnFrame()
    {
        if (_time < 2f)
        {
            SetHorizontal(_rightBorder);
            _time += Time.DeltaTime;
        }
        if (_isHidden) return;
        if (_isDragged)
        {
            if (Input.PointerReleased)
            {
                _isDragged = false;
                UnTap();
            }
        }
        else if (Input.PointerPressed && IsOnRow(Input.PointerPosition))
        {
            StopMove();
            _isDragged = true;
        }
    }

    // The first card hangs half out of the row's rectangle (the row starts at the middle of the viewport),
    // so a press on any card counts as on the row too.
    private bool IsOnRow(Vector2 screenPoint)
    {
        if (_rect != null && _rect.ContainsScreenPoint(screenPoint)) return true;
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i].IsDestroyed && _children[i].SceneObject.ActiveInHierarchy && _children[i].ContainsScreenPoint(screenPoint)) return true;
        return false;
    }

    /// <summary>The finger lifted from the row: snap to the nearest card, unless a card was just chosen from code.</summary>
    public void UnTap()
    {
        if (Time.TimeSinceStart < _nextUnTapTime) return;
        StopMove();
        // Kept as the move, so a card chosen in the same frame (a tap's click) cancels this snap.
        _moveRoutine = StartRoutine(CorSetPosition());
    }

    private IEnumerator CorSetPosition()
    {
        Canvas.ForceUpdateCanvases();
        yield return Wait.EndOfFrame;
        Canvas.ForceUpdateCanvases();

        int best = 0;
        float bestDistance = 10000f;
        Vector3 centre = _center != null ? _center.Transform.Position : Transform.Position;
        for (int i = 0; i < _children.Count; i++)
        {
            UIRect card = _children[i];
            if (card.IsDestroyed) continue;
            Vector3 p = card.Transform.Position;
            float distance = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(p.X, p.Y));
            if (card.SiblingIndex == _selectedNum) distance += _selectDistance;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        if (best < _children.Count && !_children[best].IsDestroyed) _selectedNum = _children[best].SiblingIndex;

        _moveRoutine = null;
        StopMove();
        _moveRoutine = StartRoutine(CorMoveAtPosition(TargetOf(_selectedNum), _sensetivity));
        CellChanged?.Invoke(_selectedNum);
    }

    /// <summary>Selects a cell from code and glides to it; no <see cref="CellChanged"/>.</summary>
    public void SetCellNum(int num)
    {
        StopMove();
        _selectedNum = num;
        _moveRoutine = StartRoutine(CorMoveAtPosition(TargetOf(num), _sensetivity));
        _nextUnTapTime = Time.TimeSinceStart + 0.2f;
    }

    // A row without cells has nowhere to glide but its start.
    private float TargetOf(int num) => _childsCount > 0 ? num / (float)_childsCount : 0f;

    private void StopMove()
    {
        if (_moveRoutine != null) StopRoutine(_moveRoutine);
        _moveRoutine = null;
    }

    private IEnumerator CorMoveAtPosition(float target, float speed)
    {
        float rate = speed;
        while (true)
        {
            float position = Horizontal;
            SetHorizontal(Lerp(position, target, System.Math.Clamp(rate * Time.DeltaTime, 0f, 1f)));
            rate += _sensetivity * Time.DeltaTime;
            if (MathF.Abs(Horizontal * 100f - target * 100f) <= 0.1f)
            {
                _moveRoutine = null;
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    public void SetPadding(bool value) => SetPadding(value, false);

    /// <summary>Shows (true) or hides (false) the row; the second argument changes nothing.</summary>
    public void SetPadding(bool value, bool emmidiete)
    {
        if (_isHidden && value)
        {
            _time = 5f;
            StopAllRoutines();
            _moveRoutine = null;
            _isHidden = false;
            _moveTween?.Show();
            _moveRoutine = StartRoutine(CorMoveAtPosition(TargetOf(_selectedNum), _sensetivity * 0.5f));
            if (_scrollRect != null) _scrollRect.Horizontal = true;
            _background?.Transform.TweenScaleX(_backScale, _backDurationHide).SetEase(Ease.OutCubic);
        }
        else if (!_isHidden && !value)
        {
            if (_scrollRect != null)
            {
                _scrollRect.Horizontal = false;
                _scrollRect.StopMovement();
            }
            StopAllRoutines();
            _moveRoutine = null;
            _isDragged = false;
            _isHidden = true;
            StartRoutine(MoveAtZero());
            _moveTween?.Hide();
            _background?.Transform.TweenScaleX(_backHiddenScale, _backDurationShow).SetEase(Ease.InCubic);
        }
    }

    private IEnumerator MoveAtZero()
    {
        float t = 0f;
        while (true)
        {
            t += _hideDuration > 0f ? Time.DeltaTime / _hideDuration : 2f;
            SetHorizontal(Lerp(Horizontal, _rightBorder, System.Math.Clamp(t, 0f, 1f)));
            yield return Wait.EndOfFrame;
            if (t > 1f)
            {
                SetHorizontal(_rightBorder);
                yield break;
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
