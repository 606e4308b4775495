using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;
using EngineInput = Ragblade.Engine.Input.Input;

/// <summary>
/// The one place the player's touches enter the game: a full-screen interface element that turns a press,
/// a drag and a release into events. The drag is always measured from the press point, in pixels and in
/// world units (scaled by the screen adapter's factors), so it aims as far on every screen. The first
/// accepted press of a level shows the game view.
/// </summary>
public class InputPanel : Component, IPointerDownHandler, IPointerUpHandler
{
    public delegate void InputHandler(Vector3 vecotor);

    public static InputPanel? Instance { get; private set; }

    public event InputHandler? TapDownPoint;
    public event SimpleHandler? TapDown;
    public event InputHandler? TapUpPoint;
    public event SimpleHandler? TapUp;
    public event InputHandler? DragDirection;
    public event InputHandler? DragDirectionNoNormilize;

    [Serialized] private float _sensetivity = 1f;

    private bool _isStopped;
    private Vector3 _startDragPoint;
    private bool _isDragged;
#pragma warning disable CS0169, CS0414 // declared with the panel; nothing reads it
    private bool _levelIsStarted;
#pragma warning restore CS0169, CS0414
    private float _xNormolize;
    private float _yNormolize;
    private bool _isFirstTap = true;

    private LevelController.LevelHandler? _onLevelFinish;
    private SimpleHandler? _onScreenUpdated;
    private AdaptiveScreen? _screen;

    public bool IsStopped => _isStopped;
    public bool IsDragged => _isDragged;

    /// <summary>World units one pixel of drag aims, across and up (0 until the screen's factors are known).</summary>
    public Vector2 WorldPerPixel => new(_sensetivity * _xNormolize, _sensetivity * _yNormolize);

    protected override void OnCreate()
    {
        Instance = this;
        _onLevelFinish = OnLevelFinish;
        _onScreenUpdated = CopyScreenFactors;
        Tweening.SetCapacity(1000, 250);
    }

    protected override void OnFirstFrame() => StartRoutine(CorStart());

    private IEnumerator CorStart()
    {
        LevelController controller = LevelController.Instance
            ?? throw new InvalidOperationException("The touch panel needs a LevelController in the scene.");
        controller.LevelFinish += _onLevelFinish;
        // The screen adapter works its factors out on its own first frame.
        yield return Wait.EndOfFrame;
        CopyScreenFactors();
        // A resized window changes the factors; the drag keeps its feel.
        if (_screen != null) _screen.ScreenUpdated += _onScreenUpdated;
    }

    protected override void OnDestroyed()
    {
        if (LevelController.Instance != null) LevelController.Instance.LevelFinish -= _onLevelFinish;
        if (_screen != null) _screen.ScreenUpdated -= _onScreenUpdated;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (_isStopped) return;
        if (_isFirstTap)
        {
            LevelController controller = LevelController.Instance
                ?? throw new InvalidOperationException("The touch panel needs a LevelController in the scene.");
            controller.StartGameView();
            _isFirstTap = false;
        }
        _isDragged = true;
        _startDragPoint = new Vector3(data.Position.X, data.Position.Y, 0f);
        TapDownPoint?.Invoke(_startDragPoint);
        TapDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (_isStopped) return;
        _isDragged = false;
        TapUpPoint?.Invoke(new Vector3(data.Position.X, data.Position.Y, 0f));
        TapUp?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!_isDragged || _isStopped) return;
        Vector2 pointer = EngineInput.PointerPosition;
        float dx = pointer.X - _startDragPoint.X;
        float dy = pointer.Y - _startDragPoint.Y;
        DragDirection?.Invoke(new Vector3(dx * _sensetivity * _xNormolize, dy * _sensetivity * _yNormolize, 0f));
        DragDirectionNoNormilize?.Invoke(new Vector3(dx, 0f, dy));
    }

    public void SetStop(bool value)
    {
        SceneObject.SetActive(!value);
        if (!value)
        {
            _isStopped = false;
            CopyScreenFactors();
            return;
        }
        if (_isStopped) return;
        _isDragged = false;
        Vector2 pointer = EngineInput.PointerPosition;
        TapUpPoint?.Invoke(new Vector3(pointer.X, pointer.Y, 0f));
        _isStopped = true;
    }

    private void OnLevelFinish()
    {
        if (LevelController.Instance != null) LevelController.Instance.LevelFinish -= _onLevelFinish;
        _isStopped = true;
    }

    private void CopyScreenFactors()
    {
        AdaptiveScreen screen = AdaptiveScreen.Instance
            ?? throw new InvalidOperationException("The touch panel needs an AdaptiveScreen in the scene.");
        _screen = screen;
        _xNormolize = screen.XNormilize;
        _yNormolize = screen.YNormilize;
    }
}
