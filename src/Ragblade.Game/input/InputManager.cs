using System.Numerics;
using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Turns the touch panel's drag into an aim in the world: an offset from the hero, no longer than the
/// settings allow and stopping just short of the first obstacle, and the target point it reaches. Presses
/// and releases are passed on carrying that target, so movement, ground check, line and camera share one aim.
/// </summary>
public class InputManager : Component
{
    /// <summary>How far before an obstacle the aim stops.</summary>
    private const float ObstacleGap = 0.2f;

    public static InputManager? Instance { get; private set; }

    public event InputPanel.InputHandler? DragDiection;
    public event InputPanel.InputHandler? TargetPointChanged;
    public event InputPanel.InputHandler? TapDownPoint;
    public event InputPanel.InputHandler? TapUpPoint;

    [Serialized] private int _ignore;
    [Serialized] private Transform? _playerTransform;
    [Serialized] private bool _inverted;

    private Vector3 _targetPosition;
    private float _maxDistance;
    private float _targetZ;

    private InputPanel.InputHandler? _onDrag;
    private SimpleHandler? _onTapDown;
    private SimpleHandler? _onTapUp;
    private LevelController.LevelHandler? _onGameView;
    private bool _viewHeard;
    private UnitHandler? _onDied;

    public Vector3 TargetPosition => _targetPosition;

    /// <summary>The layers that stop the aim short (the level's solid geometry).</summary>
    public int AimBlockingLayers => ~_ignore;

    protected override void OnCreate()
    {
        Instance = this;
        // Handlers are bound once so that subscribing and unsubscribing never allocates and always matches.
        _onDrag = OnDrag;
        _onTapDown = OnTapDown;
        _onTapUp = OnTapUp;
        _onGameView = OnGameViewShown;
        _onDied = OnPlayerDied;
    }

    protected override void OnFirstFrame()
    {
        LevelController controller = LevelController.Instance ?? throw new InvalidOperationException("The aim needs a LevelController in the scene.");
        controller.GameViewShown += _onGameView;
    }

    protected override void OnDestroyed()
    {
        UnsubscribePanel();
        if (LevelController.Instance != null) LevelController.Instance.GameViewShown -= _onGameView;
    }

    // The level view is raised to every listener in turn: a missing piece is reported and leaves the aim
    // silent instead of throwing through the level controller and cutting off the listeners after it.
    private void OnGameViewShown()
    {
        // Heard once: a second level view must not double the subscriptions (a release would launch twice).
        if (_viewHeard) return;
        _viewHeard = true;
        InputPanel? panel = InputPanel.Instance;
        PlayerCharacter? player = GeneralObjects.Instance?.PlayerCharacter;
        PlayersSettings? settings = GameSettings.Settings?.PlayerSettings;
        if (panel == null || player == null || player.IsDestroyed || settings == null)
        {
            Log.Error($"The aim on '{SceneObject.Name}' needs {(panel == null ? "an InputPanel in the scene" : settings == null ? "the player settings" : "the hero registered in GeneralObjects")}; it stays off.");
            return;
        }
        panel.DragDirection += _onDrag;
        panel.TapUp += _onTapUp;
        panel.TapDown += _onTapDown;
        _playerTransform = player.Transform;
        _targetZ = _playerTransform.Position.Z;
        _maxDistance = settings.MaxDistance;
        player.Died += _onDied;
    }

    private void OnDrag(Vector3 drag)
    {
        Vector3 v = _inverted ? -drag : drag;
        v = Clamp(v, _maxDistance);
        Vector3 origin = _playerTransform!.Position;
        float length = v.Length();
        if (length > 0f && Physics.Raycast(origin, v / length, length, ~_ignore, out RaycastHit hit))
            v = Clamp(v, hit.Distance - ObstacleGap);
        Vector3 p = _playerTransform.Position;
        _targetPosition = new Vector3(p.X + v.X, p.Y + v.Y, _targetZ);
        DragDiection?.Invoke(v);
        TargetPointChanged?.Invoke(_targetPosition);
    }

    private void OnTapDown() => TapDownPoint?.Invoke(_targetPosition);

    private void OnTapUp() => TapUpPoint?.Invoke(_targetPosition);

    private void OnPlayerDied(Unit unit)
    {
        unit.Died -= _onDied;
        UnsubscribePanel();
    }

    private void UnsubscribePanel()
    {
        InputPanel? panel = InputPanel.Instance;
        if (panel == null) return;
        panel.DragDirection -= _onDrag;
        panel.TapUp -= _onTapUp;
        panel.TapDown -= _onTapDown;
    }

    /// <summary>A negative length reverses a vector longer than it: an obstacle inside the gap pushes the aim back.</summary>
    private static Vector3 Clamp(Vector3 v, float length)
    {
        float sq = v.LengthSquared();
        if (sq > length * length) return v / MathF.Sqrt(sq) * length;
        return v;
    }
}
