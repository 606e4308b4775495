using System.Collections;
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Tells when a fallen body has come to rest on the ground: slow enough, over ground, and still over
/// ground after a short wait. On the hero it runs from the moment the body goes limp until it reports,
/// the hero gets up, or the player presses or releases.
/// </summary>
public class GroundChecker : Component
{
    [Serialized] private float _maxVelocityForGrounded;
    [Serialized] private float _minDistanceForGrounded;
    [Serialized] private float _upDuration;
    [Serialized] private Vector3 _raycastBias;
    /// <summary>The layers the downward ray can hit (the ground layers), as a mask.</summary>
    [Serialized] private int _ignore;
    /// <summary>Set on the hero's checker only: its movement starts and stops the check.</summary>
    [Serialized] private PlayerMovment? _playerMovment;

    private RigidBody? _rigidbody;

    public event SimpleHandler? Grounded;

    private SimpleHandler? _onStop;
    private SimpleHandler? _onStart;
    private InputPanel.InputHandler? _onTap;
    private InputManager? _input;

    protected override void OnCreate()
    {
        // Bound once, so subscribing and unsubscribing match and never allocate.
        _onStop = StopWaotGround;
        _onStart = WaitGround;
        _onTap = StopOnTap;
        if (_playerMovment != null)
        {
            _playerMovment.Animated += _onStop;
            _playerMovment.WaitGround += _onStart;
        }
        _rigidbody = GetComponent<RigidBody>();
    }

    protected override void OnFirstFrame()
    {
        if (_playerMovment == null) return;
        _input = InputManager.Instance;
        if (_input == null) return;
        _input.TapDownPoint += _onTap;
        _input.TapUpPoint += _onTap;
    }

    protected override void OnDestroyed()
    {
        if (_playerMovment == null) return;
        _playerMovment.Animated -= _onStop;
        _playerMovment.WaitGround -= _onStart;
        if (_input == null) return;
        _input.TapDownPoint -= _onTap;
        _input.TapUpPoint -= _onTap;
    }

    private void StopOnTap(Vector3 point) => StopAllRoutines();

    public void WaitGround() => StartRoutine(CheckGround());

    public void StopWaotGround() => StopAllRoutines();

    public bool OnGround() =>
        Physics.Raycast(Transform.Position + _raycastBias, new Vector3(0f, -1f, 0f), _minDistanceForGrounded, _ignore, out _);

    private IEnumerator CheckGround()
    {
        while (true)
        {
            if (Speed() < _maxVelocityForGrounded && OnGround())
            {
                yield return Wait.Seconds(_upDuration);
                if (OnGround())
                {
                    Grounded?.Invoke();
                    yield break;
                }
            }
            yield return Wait.PhysicsStep;
        }
    }

    private float Speed() => _rigidbody != null ? _rigidbody.Speed : 0f;
}
