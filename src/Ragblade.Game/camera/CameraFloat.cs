/*
 * Keeps a follow point gliding towards _target plus _bias in the physics step. Events steer those
 * two fields: StartFly and Ragdolled choose the target, a drag sets the bias and a tap up clears
 * it. The fly point moves as well, pulled to its parent's origin on tap down and tweened back to
 * its first local position on tap up. OnCreate prepares the handlers, OnFirstFrame subscribes them
 * and OnDestroyed removes them.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// The point the camera rig follows: it trails the hero's body on the ground and a fly point in flight,
/// and leans ahead along the aim while the player drags, so the player sees where the hero will go.
/// </summary>
public class CameraFloat : Component
{
    public static CameraFloat? Instance { get; private set; }

    [Serialized] private PlayerMovment? _playerMovment;
    [Serialized] private Transform? _ragdolledTarget;
    [Serialized] private Transform? _flyTarget;
    [Serialized] private float _followSpeed;
    [Serialized] private float _rangeMultiplier;

    private Vector3 _bias;
    private Transform? _target;
    /// <summary>
    /// The fly point's local position on the first frame, to which each tap up returns it.
    /// </summary>
    private Vector3 _defaultFLyPoint;

    private InputPanel.InputHandler? _onDrag;
    private InputPanel.InputHandler? _onTapUp;
    private InputPanel.InputHandler? _onTapDown;
    private SimpleHandler? _onStartFly;
    private SimpleHandler? _onRagdolled;

    /// <summary>The current lean along the aim.</summary>
    public Vector3 Bias => _bias;

    /// <summary>What the point trails now: the body or the fly point.</summary>
    public Transform? Target => _target;

    protected override void OnCreate()
    {
        Instance = this;
        Transform? trash = TrashCollector.Transform;
        // Leaving the owner's hierarchy keeps the owner's movement from carrying the point along,
        // so only the follow step moves it towards its target.
        if (trash != null && !trash.IsDestroyed) Transform.SetParent(trash, keepWorld: true);
        _onDrag = OnDragDiection;
        _onTapUp = OnTapUpPoint;
        _onTapDown = OnTapDownPoint;
        _onStartFly = OnStartFly;
        _onRagdolled = OnRagdolled;
    }

    protected override void OnFirstFrame()
    {
        InputManager input = InputManager.Instance ?? throw new InvalidOperationException("The camera point needs an InputManager in the scene.");
        InputPanel panel = InputPanel.Instance ?? throw new InvalidOperationException("The camera point needs an InputPanel in the scene.");
        PlayerMovment? movment = _playerMovment;
        // Checked before any subscription, so a missing hero leaves no handlers behind; _target
        // stays null and OnPhysicsStep then does nothing.
        if (movment == null)
        {
            Log.Error($"CameraFloat on '{SceneObject.Name}' has no _playerMovment set; it stays where it is.");
            return;
        }
        input.DragDiection += _onDrag;
        input.TapUpPoint += _onTapUp;
        panel.TapDownPoint += _onTapDown;
        movment.StartFly += _onStartFly;
        movment.Ragdolled += _onRagdolled;
        _target = _ragdolledTarget;
        // Starts on the target, so play doesn't open with a glide from wherever the point was
        // placed.
        if (_target != null) Transform.Position = _target.Position;
        if (_flyTarget != null) _defaultFLyPoint = _flyTarget.LocalPosition;
    }

    protected override void OnDestroyed()
    {
        // Removing a handler that was never added does nothing, so this also holds when
        // OnFirstFrame returned early.
        if (InputManager.Instance != null)
        {
            InputManager.Instance.DragDiection -= _onDrag;
            InputManager.Instance.TapUpPoint -= _onTapUp;
        }
        if (InputPanel.Instance != null) InputPanel.Instance.TapDownPoint -= _onTapDown;
        if (_playerMovment != null)
        {
            _playerMovment.StartFly -= _onStartFly;
            _playerMovment.Ragdolled -= _onRagdolled;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_target == null || _target.IsDestroyed) return;
        Vector3 position = Transform.Position;
        // A follow speed of 10 with a step of 0.02 s gives t = 0.2, so a gap of 5 shrinks to 4.
        // The clamp keeps t from passing the goal.
        float t = Mathx.Clamp01(_followSpeed * Time.PhysicsStepLength);
        Transform.Position = position + (_target.Position + _bias - position) * t;
    }

    private void OnTapDownPoint(Vector3 point)
    {
        if (_flyTarget == null) return;
        // A return tween from the last tap up may still be running and would pull the fly point
        // away from zero again.
        _flyTarget.KillTweens(false);
        _flyTarget.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Each drag replaces the lean instead of adding to it: an offset of (2, 1, 0) with a
    /// multiplier of 0.5 gives (1, 0.5, 0).
    /// </summary>
    private void OnDragDiection(Vector3 offset) => _bias = offset * _rangeMultiplier;

    private void OnTapUpPoint(Vector3 point)
    {
        // Only the goal changes here; the point itself eases back through the follow step.
        _bias = Vector3.Zero;
        _flyTarget?.TweenLocalMove(_defaultFLyPoint, 1f).SetUpdate(TweenUpdate.Physics);
    }

    /// <summary>
    /// Swaps the reference without moving the point, so the view glides over to the fly point.
    /// </summary>
    private void OnStartFly() => _target = _flyTarget;

    private void OnRagdolled() => _target = _ragdolledTarget;
}
