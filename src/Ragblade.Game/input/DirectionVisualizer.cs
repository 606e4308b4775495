/*
 * Connects the touch input to the aim marker and the dotted line. It stays idle until
 * LevelController raises GameViewShown, then subscribes to the aim, the touch panel and the hero's
 * death. A press pops the marker up, target changes move this object and redraw the line, drag
 * changes recolour it, and a release hides both. The hero's death or this object's destruction
 * ends the input subscriptions.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// Shows where the hero will be flung: a marker at the aim target that pops in on press, and a dotted line
/// from the hero to it whose end colour shifts as the drag nears its longest.
/// </summary>
public class DirectionVisualizer : Component
{
    private const float PopDuration = 0.2f;

    [Serialized] private bool _drawPoints;
    [Serialized] private Transform? _acitveTarget;
    [Serialized] private Transform? _inactiveTarget;

    private ConfigruratbleLineRenderer? _configruratbleLineRenderer;
    private Transform? _playerTransform;
    private float _maxDistance;
    private bool _isDragged;
    private bool _isFreeze;
    private bool _distanceWarned;

    private LevelController.LevelHandler? _onGameView;

    /// <summary>
    /// Set on the first GameViewShown, even when the setup then fails.
    /// </summary>
    private bool _viewHeard;
    private InputPanel.InputHandler? _onDrag;
    private InputPanel.InputHandler? _onTarget;
    private SimpleHandler? _onTapUp;
    private SimpleHandler? _onTapDown;
    private UnitHandler? _onDied;

    public bool IsDragged => _isDragged;

    protected override void OnCreate()
    {
        _configruratbleLineRenderer = GetComponent<ConfigruratbleLineRenderer>();
        _onGameView = OnGameViewShown;
        _onDrag = OnDragDiection;
        _onTarget = OnTargetPointChanged;
        _onTapUp = OnTapUp;
        _onTapDown = OnTapDown;
        _onDied = OnDied;
    }

    protected override void OnFirstFrame()
    {
        LevelController controller = LevelController.Instance ?? throw new InvalidOperationException("The aim marker needs a LevelController in the scene.");
        // Only this event is subscribed to here; the input and the hero are looked up when the
        // view is shown.
        controller.GameViewShown += _onGameView;
    }

    protected override void OnDestroyed()
    {
        UnsubscribeInput();
        if (LevelController.Instance != null) LevelController.Instance.GameViewShown -= _onGameView;
    }

    private void OnGameViewShown()
    {
        // Heard once: a second level view must not double the subscriptions (a release would launch twice).
        if (_viewHeard) return;
        // Set before the checks, so a setup that fails is logged once and not tried again on a
        // later view.
        _viewHeard = true;
        InputManager? input = InputManager.Instance;
        InputPanel? panel = InputPanel.Instance;
        PlayerCharacter? player = GeneralObjects.Instance?.PlayerCharacter;
        PlayersSettings? settings = GameSettings.Settings?.PlayerSettings;
        // Everything is checked before the first subscription, so the marker is never left half
        // connected.
        if (input == null || panel == null || player == null || player.IsDestroyed || settings == null)
        {
            Log.Error($"The aim marker on '{SceneObject.Name}' needs the aim, the touch panel, the registered hero and the player settings; it stays off.");
            return;
        }
        input.DragDiection += _onDrag;
        input.TargetPointChanged += _onTarget;
        panel.TapUp += _onTapUp;
        panel.TapDown += _onTapDown;
        _playerTransform = player.Transform;
        _maxDistance = settings.MaxDistance;
        player.Died += _onDied;
    }

    private Transform? Marker => _isFreeze ? _inactiveTarget : _acitveTarget;

    private void OnTapDown()
    {
        Marker?.TweenScale(1f, PopDuration);
        _isDragged = true;
    }

    private void OnTapUp()
    {
        _isDragged = false;
        Transform? marker = Marker;
        if (marker != null)
        {
            // The pop must be ended first: on a release within its 0.2 seconds, the running tween
            // would scale the marker up again after it was set to zero.
            marker.KillTweens(false);
            marker.LocalScale = Vector3.Zero;
        }
        _configruratbleLineRenderer?.Clear();
    }

    private void OnTargetPointChanged(Vector3 position)
    {
        // The object follows the target even when _drawPoints is off; only the line depends on
        // that flag.
        Transform.Position = position;
        if (_drawPoints && _playerTransform != null) _configruratbleLineRenderer?.SetPositions(_playerTransform.Position, position);
    }

    private void OnDragDiection(Vector3 direction)
    {
        if (!_drawPoints) return;
        // Changes the gradient only. Points already shown keep their colour until SetPositions
        // runs again.
        _configruratbleLineRenderer?.SetFillGradient(FillOf(direction.Length()));
    }

    // A longest aim of 0 or less would divide by zero: any drag then counts as full.
    private float FillOf(float length)
    {
        // With a MaxDistance of 4, a drag of 3 gives 0.75 and one of 6 gives 1.5; the value is not
        // capped here.
        if (_maxDistance > 0f && float.IsFinite(_maxDistance)) return length / _maxDistance;
        if (!_distanceWarned)
        {
            _distanceWarned = true;
            Log.Warning($"Aim marker '{SceneObject.Name}': MaxDistance {_maxDistance} is not usable; the line colours as if every drag were full.");
        }
        // Even without a usable maximum, a drag of zero length counts as empty and keeps the start
        // colour.
        return length > 0f ? 1f : 0f;
    }

    private void OnDied(Unit unit)
    {
        // The event passes the hero as the unit, so the handler can be removed without keeping a
        // reference to him.
        unit.Died -= _onDied;
        UnsubscribeInput();
    }

    /// <summary>
    /// Can run twice, on the hero's death and again on destruction, or without a finished setup:
    /// removing a handler that is not subscribed does nothing. The instances are checked because
    /// either may be gone by then.
    /// </summary>
    private void UnsubscribeInput()
    {
        if (InputManager.Instance != null)
        {
            InputManager.Instance.DragDiection -= _onDrag;
            InputManager.Instance.TargetPointChanged -= _onTarget;
        }
        if (InputPanel.Instance != null)
        {
            InputPanel.Instance.TapUp -= _onTapUp;
            InputPanel.Instance.TapDown -= _onTapDown;
        }
    }
}
