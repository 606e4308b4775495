/*
 * Runs two separate movements: OnPhysicsStep moves the rig's own object towards _target, while
 * tweens or routines move the camera. Start-up subscribes to LevelController.GameViewShown, and
 * when that fires OnGameView frames the default point and turns clamping on. The four limit fields
 * are read by ClampPosition and written either at once by PlaceLimits or over several frames by
 * CorMoveLimit. SetState picks a framing point, and MovaCameraAt steers the camera to a given
 * transform instead.
 */
using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

/// <summary>
/// The side-view camera rig. The rig's object trails its target in the physics step, kept inside limits in
/// the X/Y plane once play begins; the camera, a child of the rig, moves between framing points (also
/// children) by state. Level areas glide the limits to their own.
/// </summary>
public class CameraContolller : Component
{
    /// <summary>Limits closer than this to their targets land on them, so a glide always ends.</summary>
    private const float LimitSnap = 1e-4f;

    public static CameraContolller? Instance { get; private set; }

    /// <summary>
    /// Besides clamping the follow, this gates the limit glide: while it is false, CorMoveLimit
    /// waits and leaves the limits alone.
    /// </summary>
    public bool IsClamped;

    [Serialized] private Transform? _target;
    [Serialized] private Transform? _defaultPoint;
    [Serialized] private Transform? _mainMenuPoint;
    [Serialized] private Transform? _finishPoint;
    [Serialized] private Transform? _flyPoint;
    [Serialized] private Transform? _farPoint;
    [Serialized] private Camera? _camera;
    [Serialized] private float _speed = 5f;
    [Serialized] private float _clampSpeed = 2f;
    [Serialized] private float _changeStateSpeed = 3f;
    [Serialized] private float _changeRotateSpeed = 3f;
    [Serialized] private bool _isStopped;
    [Serialized] private bool _fixed = true;
    [Serialized] private float _positionDuration = 0.5f;
    [Serialized] private float _rotationDuration = 0.5f;

    /// <summary>
    /// Wide start limits, in force until PlaceLimits or a glide changes them.
    /// </summary>
    private float _clampedXPositionMin = -100f;
    private float _clampedXPositionMax = 1000f;
    private float _clampedYPositionMin = -100f;
    private float _clampedYPositionMax = 100f;
    /// <summary>
    /// The latest limit glide, kept so that it can be stopped before something else writes the same
    /// four fields.
    /// </summary>
    private Routine? _clampRoutine;
    private LevelController.LevelHandler? _onGameView;
    /// <summary>
    /// The controller that was actually subscribed to, so OnDestroyed leaves that same object
    /// whatever LevelController.Instance holds by then.
    /// </summary>
    private LevelController? _subscribedTo;

    public Camera? Camera => _camera;
    public Transform? Target => _target;
    public bool IsStopped => _isStopped;

    /// <summary>The current limits: X minimum, X maximum, Y minimum, Y maximum.</summary>
    public (float XMin, float XMax, float YMin, float YMax) Limits =>
        (_clampedXPositionMin, _clampedXPositionMax, _clampedYPositionMin, _clampedYPositionMax);

    protected override void OnCreate()
    {
        Instance = this;
        _onGameView = OnGameView;
    }

    protected override void OnFirstFrame() => StartRoutine(CorStart());

    private IEnumerator CorStart()
    {
        LevelController controller = LevelController.Instance
            ?? throw new InvalidOperationException("The camera rig needs a LevelController in the scene.");
        controller.GameViewShown += _onGameView;
        _subscribedTo = controller;
        // The subscription is already in place before this wait, while the camera is switched on
        // only after it.
        yield return Wait.EndOfFrame;
        if (_camera != null) _camera.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        // Null when the rig goes away before CorStart has subscribed, and then there is nothing to
        // leave.
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= _onGameView;
    }

    /// <summary>
    /// Setting IsClamped here also releases a limit glide that was waiting for play to begin.
    /// </summary>
    private void OnGameView()
    {
        SetState(CameraState.Default);
        IsClamped = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_fixed || _target == null || _target.IsDestroyed || _isStopped) return;
        Vector3 desired = IsClamped ? ClampPosition(_target.Position) : _target.Position;
        Vector3 current = Transform.Position;
        // The step covers a share of the remaining gap: speed 5 with a step of 0.02 s gives t =
        // 0.1, so a gap of 10 shrinks to 9. The clamp to 1 keeps a high speed or a long step from
        // overshooting the target.
        float t = Mathx.Clamp01(_speed * Time.DeltaTime);
        Transform.Position = current + (desired - current) * t;
    }

    /// <summary>A position with X and Y held inside the current limits; Z is kept.</summary>
    public Vector3 ClampPosition(Vector3 position) => new(
        System.Math.Clamp(position.X, _clampedXPositionMin, MathF.Max(_clampedXPositionMin, _clampedXPositionMax)),
        System.Math.Clamp(position.Y, _clampedYPositionMin, MathF.Max(_clampedYPositionMin, _clampedYPositionMax)),
        position.Z);

    /// <summary>
    /// Halts only the follow in OnPhysicsStep; camera tweens and a limit glide carry on.
    /// </summary>
    public void Stop() => _isStopped = true;

    public void Move() => _isStopped = false;

    public void SetPositionLimit(float xLimitMin, float xLimitMax, float yLimitMin, float yLimitMax)
    {
        // The old glide must end first, or two routines would pull the same limits towards
        // different targets.
        StopRoutine(_clampRoutine);
        _clampRoutine = StartRoutine(CorMoveLimit(xLimitMin, xLimitMax, yLimitMin, yLimitMax));
    }

    /// <summary>
    /// Puts the limits at these values at once, ending any glide: a level's own limits hold from the first
    /// frame, so the rig never follows its target beyond them while a glide from the wide start values runs.
    /// </summary>
    public void PlaceLimits(float xLimitMin, float xLimitMax, float yLimitMin, float yLimitMax)
    {
        StopRoutine(_clampRoutine);
        _clampRoutine = null;
        _clampedXPositionMin = xLimitMin;
        _clampedXPositionMax = xLimitMax;
        _clampedYPositionMin = yLimitMin;
        _clampedYPositionMax = yLimitMax;
    }

    /// <summary>
    /// Hands the camera to two routines, one for position and one for rotation, which end
    /// independently. They are started after SetState, because its Free case stops all routines and
    /// would end them too.
    /// </summary>
    public void MovaCameraAt(Transform target)
    {
        StopAllRoutines();
        SetState(CameraState.Free);
        StartRoutine(MoveAtPosition(target));
        StartRoutine(MoveAtRotation(target));
    }

    /// <summary>
    /// Default and MainMenu start their tweens without stopping routines. Free starts no tween and
    /// only stops routines, a limit glide included, which leaves the limits at the values reached
    /// so far.
    /// </summary>
    public void SetState(CameraState cameraState)
    {
        switch (cameraState)
        {
            case CameraState.Default: TweenTo(_defaultPoint, realTime: false); break;
            case CameraState.Free: StopAllRoutines(); break;
            case CameraState.MainMenu: TweenTo(_mainMenuPoint, realTime: false); break;
            case CameraState.Finish:
                // Ends a MovaCameraAt move, whose routines would otherwise keep writing the
                // camera's transform against the new tween.
                StopAllRoutines();
                TweenTo(_finishPoint, realTime: false);
                break;
            case CameraState.Far:
                // Running camera tweens are dropped first so that they don't compete with the new
                // ones, which run on real time rather than scaled time.
                _camera?.Transform.KillTweens(false);
                TweenTo(_farPoint, realTime: true);
                break;
            case CameraState.Fly:
                _camera?.Transform.KillTweens(false);
                TweenTo(_flyPoint, realTime: true);
                break;
        }
    }

    /// <summary>
    /// Stores the value unchecked and returns it. The clamp in OnPhysicsStep caps its effect: with
    /// a step of 0.02 s, 50 and anything above it close the whole gap in one step.
    /// </summary>
    public float SetSpeed(float speed)
    {
        _speed = speed;
        return _speed;
    }

    public void SetFollow(Transform followTransform, bool withMove)
    {
        _target = followTransform;
        if (_camera != null) _camera.Enabled = true;
        // The rig jumps before the camera is placed: the camera is its child, so a later jump
        // would carry it away from the menu point.
        if (withMove && followTransform != null) Transform.Position = followTransform.Position;
        if (_camera != null && _mainMenuPoint != null)
            _camera.Transform.SetPositionAndRotation(_mainMenuPoint.Position, _mainMenuPoint.Rotation);
    }

    public void MoveAtFollow()
    {
        // Jumps straight to the target, past both the smoothing and the limits; if clamping is on,
        // the next follow step heads back inside them.
        if (_target != null) Transform.Position = _target.Position;
    }

    /// <summary>
    /// Tweens in local space, so the camera keeps its course to the point while the rig itself
    /// moves. Without a camera or a point the framing stays as it is.
    /// </summary>
    private void TweenTo(Transform? point, bool realTime)
    {
        if (_camera == null || point == null) return;
        Transform camera = _camera.Transform;
        TweenUpdate update = realTime ? TweenUpdate.Real : TweenUpdate.Scaled;
        camera.TweenLocalMove(point.LocalPosition, _positionDuration).SetUpdate(update);
        camera.TweenLocalRotate(point.LocalEulerAngles, _rotationDuration, RotateMode.Shortest).SetUpdate(update);
    }

    private IEnumerator CorMoveLimit(float xTargetMin, float xTargetMax, float yTargetMin, float yTargetMax)
    {
        // Read once, so a glide keeps the rate it started with.
        float rate = _clampSpeed;
        while (true)
        {
            // All four limits must have arrived before the routine ends; a request for the limits
            // already in force ends here at once.
            if (_clampedXPositionMin == xTargetMin && _clampedXPositionMax == xTargetMax
                && _clampedYPositionMin == yTargetMin && _clampedYPositionMax == yTargetMax)
                yield break;
            if (IsClamped)
            {
                float t = Mathx.Clamp01(rate * Time.DeltaTime);
                _clampedXPositionMin = Glide(_clampedXPositionMin, xTargetMin, t);
                _clampedXPositionMax = Glide(_clampedXPositionMax, xTargetMax, t);
                _clampedYPositionMin = Glide(_clampedYPositionMin, yTargetMin, t);
                _clampedYPositionMax = Glide(_clampedYPositionMax, yTargetMax, t);
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Moves by the share t of the gap, then snaps. With t = 0.5, a gap of 0.00015 would shrink to
    /// 0.000075, which is within LimitSnap, so the target itself is returned and the exact
    /// comparison in CorMoveLimit can succeed.
    /// </summary>
    private static float Glide(float from, float to, float t)
    {
        float next = from + (to - from) * t;
        return MathF.Abs(to - next) <= LimitSnap ? to : next;
    }

    private IEnumerator MoveAtPosition(Transform stateTransform)
    {
        if (_camera == null) yield break;
        Transform camera = _camera.Transform;
        var wait = new WaitForLateUpdate();
        // The distance is measured in world space but the step is taken in local space, so closing
        // the gap relies on the target sharing the camera's parent. The move stops within 0.1 of
        // the target without a final snap.
        while (!stateTransform.IsDestroyed && Vector3.Distance(camera.Position, stateTransform.Position) > 0.1f)
        {
            camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, stateTransform.LocalPosition, Mathx.Clamp01(_changeStateSpeed * Time.DeltaTime));
            yield return wait;
        }
    }

    private IEnumerator MoveAtRotation(Transform stateTransform)
    {
        if (_camera == null) yield break;
        Transform camera = _camera.Transform;
        var wait = new WaitForLateUpdate();
        // A target destroyed on the way ends the loop before its rotation is read.
        while (!stateTransform.IsDestroyed && Rotation.Angle(camera.Rotation, stateTransform.Rotation) > 0.1f)
        {
            camera.Rotation = Rotation.Lerp(camera.Rotation, stateTransform.Rotation, _changeRotateSpeed * Time.DeltaTime);
            yield return wait;
        }
    }
}
