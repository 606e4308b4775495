using System.Collections;
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// Walks a simple enemy on its capsule: a patrol in a loop through points, or one walk to a spot. Each leg
/// first turns in place toward the target, then walks straight at it, both at fixed rates per physics
/// step, with gravity applied throughout. The body normalizer lets the walk carry the body while patrolling.
/// </summary>
public class SimpleEnemyMovment : EditorBehaviour
{
    [Serialized] private List<Vector3> _movePoints = new();
    [Serialized] private CharacterController? _characterController;
    [Serialized] private BodyNormalizer? _bodyNormalizer;
    [Serialized] private Animator? _animator;
    [Serialized] private float _moveSpeed;
    [Serialized] private float _rotateSpeed;
    [Serialized] private float _gravity;
    [Serialized] private bool _isMovable = true;

    private int _currentPointNum = -1;
    private Vector3 _currentPoint;

    public List<Vector3> MovePoints => _movePoints;
    public bool IsMovable => _isMovable;

    protected override void OnCreate()
    {
        if (_movePoints.Count < 2 || !_isMovable || _characterController == null) return;
        SetNextPoint();
        Transform controller = _characterController.Transform;
        controller.Rotation = Rotation.LookRotation(_currentPoint - Transform.Position, Vector3.UnitY);
        _animator?.SetBool("To Left", _currentPoint.X <= controller.Position.X);
        Move();
    }

    public void Move()
    {
        if (_movePoints.Count < 2 || !_isMovable) return;
        _bodyNormalizer?.Disconnect();
        StopAllRoutines();
        StartRoutine(MoveToPoints());
    }

    public void Stop()
    {
        _animator?.SetBool("Move", false);
        _bodyNormalizer?.Connect();
        StopAllRoutines();
    }

    /// <summary>One walk to where <paramref name="target"/> is now; the target is not followed afterwards.</summary>
    public void MoveAt(Transform target)
    {
        // The walk carries the body, as on a patrol: a connected normalizer would tether it and pull it down twice.
        _bodyNormalizer?.Disconnect();
        StopAllRoutines();
        StartRoutine(MoveToRoutine(target.Position));
    }

    public void ClearPoints() => _movePoints.Clear();

    private void SetNextPoint()
    {
        _currentPointNum++;
        if (_currentPointNum >= _movePoints.Count) _currentPointNum = 0;
        Vector3 p = _movePoints[_currentPointNum];
        _currentPoint = new Vector3(p.X, Controller.Transform.Position.Y, p.Z);
    }

    private IEnumerator MoveToPoints()
    {
        while (true)
        {
            yield return MoveToRoutine(_currentPoint);
            SetNextPoint();
        }
    }

    private IEnumerator MoveToRoutine(Vector3 point)
    {
        // Turned a little toward the camera, so a walker shows more than its profile.
        yield return RotateAtRoutine(point + new Vector3(0f, 0f, -1f) - Controller.Transform.Position);
        yield return MoveAtRoutine(point - Controller.Transform.Position);
    }

    private IEnumerator RotateAtRoutine(Vector3 direction)
    {
        CharacterController controller = Controller;
        Transform turn = controller.Transform;
        Quaternion target = Rotation.LookRotation(direction, Vector3.UnitY);
        _animator?.SetBool("Move", false);
        _animator?.SetBool("To Left", direction.X + Transform.Position.X <= turn.Position.X);
        while (true)
        {
            float step = Time.PhysicsStepLength;
            turn.Rotation = Rotation.RotateTowards(turn.Rotation, target, _rotateSpeed * step);
            controller.Move(new Vector3(0f, -1f, 0f) * _gravity * step);
            if (Rotation.Angle(turn.Rotation, target) <= 5f) yield break;
            yield return Wait.PhysicsStep;
        }
    }

    private IEnumerator MoveAtRoutine(Vector3 direction)
    {
        CharacterController controller = Controller;
        _animator?.SetBool("Move", true);
        Vector3 destination = controller.Transform.Position + direction;
        while (direction.Length() >= 0.1f)
        {
            float step = Time.PhysicsStepLength;
            // Never past the destination: a longer step would overshoot it and swing about it for ever.
            float length = MathF.Min(_moveSpeed * step, direction.Length());
            controller.Move(Vec.Normalized(direction) * length + new Vector3(0f, -1f, 0f) * _gravity * step);
            destination.Y = controller.Transform.Position.Y;
            yield return Wait.PhysicsStep;
            direction = destination - controller.Transform.Position;
        }
    }

    private CharacterController Controller => _characterController
        ?? throw new InvalidOperationException($"Enemy walker '{SceneObject.Name}' needs a character controller.");
}
