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

    private RigidBody? _rigidbody;

    public event SimpleHandler? Grounded;

    protected override void OnCreate() => _rigidbody = GetComponent<RigidBody>();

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
