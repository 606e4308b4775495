/*
 * Runs one physical bone with two routines that share _currentFollowForce and _currentRotateForce:
 * a ramp raises these strengths step by step, and a follower loop spends them on closing the gap
 * to the twin. SetFullRagdoll, SetActiveRagdoll and SetStatic first stop the routines of the
 * previous mode; the last two then start a new follower and a new ramp, and both need a twin that
 * has a parent. SetSettings, ResetBone and AddVelocity touch the strengths or the ramp but leave
 * the follower running. The velocity of a hit is kept apart in _additionalVelocity and fades in a
 * routine of its own.
 */
using System.Collections;
using System.Numerics;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// One bone of a character's physical skeleton. It hangs limp, chases its animated twin while still
/// colliding with the world, or eases into the twin's pose and then copies it as a kinematic trigger.
/// After every mode change or hit the chasing strength grows back from zero, so a hit body stays floppy
/// for a moment and then rises back into its animation.
/// </summary>
public class RagdolledBone : Component
{
    /// <summary>
    /// Units per second taken off the added velocity: with a physics step of 0.02 s that is 30 per
    /// step, so a hit of 60 has faded after two steps.
    /// </summary>
    private static readonly float _downAdditionalVelocitySpeed = 1500f;

    /// <summary>
    /// When set, the bone keeps its own record in SetSettings, and later mode changes and hits take
    /// their strengths from that record.
    /// </summary>
    [Serialized] private bool _isCustomSettings;
    /// <summary>
    /// Picks the space CorStatic works in: world pose for the root, pose relative to the parent for
    /// other bones.
    /// </summary>
    [Serialized] private bool _isRootBone;
    /// <summary>
    /// Euler angles added to the twin's local angles while active; the static mode aims at the
    /// twin's plain rotation.
    /// </summary>
    [Serialized] private Vector3 _rotationOffset;
    [Serialized] private RagdolledBoneSettings _ragdolledBoneSettings = new();
#pragma warning disable CS0169 // kept for content; nothing reads it
    [Serialized] private bool _log;
#pragma warning restore CS0169
    [Serialized] private Transform? _peirBone;
    [Serialized] private RigidBody? _rigidbody;
    [Serialized] private Collider? _collider;

    /// <summary>
    /// Set by a hit in active mode; only the Velocity and MovePosition ways of following use it.
    /// </summary>
    private Vector3 _additionalVelocity;
    private RagdollMode _ragdollMode = RagdollMode.FullRagdoll;
    private float _currentFollowForce;
    private float _currentRotateForce;
    /// <summary>
    /// The running ramp, kept so that it can be stopped without ending the follower loop. It stays
    /// set after a ramp has ended by itself.
    /// </summary>
    private Routine? _upFollowForceCoroutine;

    public RagdolledBoneSettings RagdolledBoneSettings => _ragdolledBoneSettings.Copy();

    public RigidBody Rigidbody
    {
        get
        {
            LookUp();
            return _rigidbody!;
        }
    }

    protected override void OnCreate()
    {
        _additionalVelocity = Vector3.Zero;
        _ragdollMode = RagdollMode.FullRagdoll;
        _currentFollowForce = 0f;
        _currentRotateForce = 0f;
        _upFollowForceCoroutine = null;
        LookUp();
        // Starting in the twin's pose leaves no gap to close in the first step; a bone without a
        // twin stays where it was placed.
        if (_peirBone != null) Transform.SetPositionAndRotation(_peirBone.Position, _peirBone.Rotation);
    }

    public void SetSettings(RagdolledBoneSettings ragdolledBoneSettings)
    {
        LookUp();
        // Comes before the ramp starts, because the ramp reads its rates and its function from
        // this record.
        if (!_isCustomSettings) _ragdolledBoneSettings = ragdolledBoneSettings.Copy();
        Body.MaxDepenetrationVelocity = _ragdolledBoneSettings.MaxDepenetrationVelocity;
        // A bone with its own settings still ramps to the strengths the controller hands out.
        StartRamp(ragdolledBoneSettings.FollowForce, ragdolledBoneSettings.RotateForce);
    }

    public void SetFullRagdoll()
    {
        _ragdollMode = RagdollMode.FullRagdoll;
        RigidBody body = Body;
        body.IsKinematic = false;
        body.UseGravity = true;
        Shape.IsTrigger = false;
        // Ends the follower as well as the ramp, so nothing steers the body any more. The zeroed
        // strengths below make a later SetActiveRagdoll rise from nothing.
        StopAllRoutines();
        _upFollowForceCoroutine = null;
        _currentFollowForce = 0f;
        _currentRotateForce = 0f;
    }

    public void SetActiveRagdoll()
    {
        // Checked before anything changes, so a failure leaves the bone in its former mode with
        // its routines running.
        CheckTwin();
        _ragdollMode = RagdollMode.ActiveRagdoll;
        StopAllRoutines();
        _upFollowForceCoroutine = null;
        RagdolledBoneSettings s = _ragdolledBoneSettings;
        RigidBody body = Body;
        body.IsKinematic = s.KinetaticInActiveRagdoll;
        body.UseGravity = true;
        Shape.IsTrigger = s.IsTriggerOnActive;
        StartRoutine(CorActiveRagdoll());
        // The strengths are not reset: the ramp goes on from where they stand.
        _upFollowForceCoroutine = StartRoutine(CorUpFollowForceCoroutine(s.FollowForce, s.RotateForce));
    }

    /// <summary>
    /// The speed scales the strengths to reach, not the rate of the climb: a FollowForce of 100
    /// with speed 2 ramps to 200 at the usual UpForceSpeed.
    /// </summary>
    public void SetStatic(float speed, bool withActive)
    {
        CheckTwin();
        _ragdollMode = RagdollMode.Static;
        StopAllRoutines();
        _upFollowForceCoroutine = null;
        _currentFollowForce = 0f;
        _currentRotateForce = 0f;
        RigidBody body = Body;
        // The body stays dynamic and solid for now; CorStatic makes it a kinematic trigger once
        // the optional physical easing is over.
        body.IsKinematic = false;
        body.UseGravity = true;
        Shape.IsTrigger = false;
        StartRoutine(CorStatic(withActive));
        RagdolledBoneSettings s = _ragdolledBoneSettings;
        _upFollowForceCoroutine = StartRoutine(CorUpFollowForceCoroutine(s.FollowForce * speed, s.RotateForce * speed));
    }

    /// <summary>
    /// Leaves the mode and the follower as they are. With the ramp stopped the strengths stay at
    /// zero until a mode change, new settings or a hit in active mode starts another.
    /// </summary>
    public void ResetBone()
    {
        StopRamp();
        _currentFollowForce = 0f;
        _currentRotateForce = 0f;
    }

    /// <summary>
    /// An active bone loses its strength and carries the velocity on top of its following, a limp
    /// one takes it straight into its body, and a static one does neither.
    /// </summary>
    public void AddVelocity(Vector3 velocity)
    {
        if (_ragdollMode == RagdollMode.ActiveRagdoll)
        {
            _additionalVelocity = velocity;
            _currentFollowForce = 0f;
            _currentRotateForce = 0f;
            StartRamp(_ragdolledBoneSettings.FollowForce, _ragdolledBoneSettings.RotateForce);
        }
        else if (_ragdollMode == RagdollMode.FullRagdoll)
        {
            Body.Velocity = velocity;
        }
        // The fade lives on the shared runner so that a mode change, which stops this bone's routines, keeps it going.
        if (velocity.LengthSquared() > 0f) CoroutineSupprot.StartSupportCoroutine(this, DownVelocity());
    }

    public void AddForce(Vector3 direction, ForceMode forceMode) => Body.AddForce(direction, forceMode);

    /// <summary>
    /// Stops the old ramp first: two at once would pull the same strengths towards different
    /// targets.
    /// </summary>
    private void StartRamp(float targetMoveSpeed, float targetRotateSpeed)
    {
        StopRamp();
        _upFollowForceCoroutine = StartRoutine(CorUpFollowForceCoroutine(targetMoveSpeed, targetRotateSpeed));
    }

    private void StopRamp()
    {
        if (_upFollowForceCoroutine != null) StopRoutine(_upFollowForceCoroutine);
        _upFollowForceCoroutine = null;
    }

    private IEnumerator CorUpFollowForceCoroutine(float targetMoveSpeed, float targetRotateSpeed)
    {
        RagdolledBoneSettings s = _ragdolledBoneSettings;
        float forceRate = s.UpForceSpeed;
        float rotateRate = s.UpRotateSpeed;
        UpFunction function = s.UpFunction;
        while (true)
        {
            // Ends only on exact equality: a lerp lands exactly once its fraction reaches 1.
            if (_currentFollowForce == targetMoveSpeed && _currentRotateForce == targetRotateSpeed) yield break;
            float dt = Time.PhysicsStepLength;
            if (function == UpFunction.Lerp)
            {
                // The rate times the step is the share of the gap closed. From 0 to 100 with rate
                // 5 and a step of 0.02 s, the first step gives 10; the rate is then 5.2, so the
                // next closes 10.4 % of the remaining 90 and gives 19.36.
                _currentFollowForce = LandingLerp(_currentFollowForce, targetMoveSpeed, forceRate * dt);
                _currentRotateForce = LandingLerp(_currentRotateForce, targetRotateSpeed, rotateRate * dt);
                // These rates are locals, so their growth begins anew with each ramp. At a step of
                // 0.02 s the share reaches 1 at rate 50, which a follow rate starting at 0 gets to
                // in 5 s and a rotate rate in 100 s.
                rotateRate += dt * 0.5f;
                forceRate += dt * 10f;
            }
            else if (function == UpFunction.MoveTowards)
            {
                _currentFollowForce = Vec.MoveTowards(_currentFollowForce, targetMoveSpeed, forceRate * dt);
                _currentRotateForce = Vec.MoveTowards(_currentRotateForce, targetRotateSpeed, rotateRate * dt);
            }
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>a + (b − a) × t with t clamped to 0..1; at t = 1 it is b itself, which a + (b − a) need not be in floats.</summary>
    private static float LandingLerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * Mathx.Clamp01(t);

    private IEnumerator CorActiveRagdoll()
    {
        Transform twin = _peirBone!;
        Transform twinParent = twin.Parent!;
        Transform own = Transform;
        while (true)
        {
            float dt = Time.PhysicsStepLength;
            // Read again in each step, so new settings take effect without restarting the loop.
            RagdolledBoneSettings s = _ragdolledBoneSettings;
            RigidBody body = Body;
            // Must come before FollowPosition, or it would wipe out the velocity that the Velocity
            // mode sets there.
            if (s.IsSoftBone)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            // The twin's world rotation rebuilt from its parent, so that the offset can be added
            // to the local angles: 30 degrees about an axis with an offset of 10 aims at 40.
            Quaternion target = Rotation.Combine(twinParent.Rotation, Rotation.Euler(twin.LocalEulerAngles + _rotationOffset));
            // Turns by no more than the strength allows: 180 degrees per second at a step of 0.02
            // s gives at most 3.6 degrees.
            Quaternion turned = Rotation.RotateTowards(own.Rotation, target, _currentRotateForce * dt);
            // A soft bone has its spin zeroed every step; any other bone spins as it is turned, rather than
            // keeping, unseen, the spin of every swing under gravity that the turn puts it back out of.
            if (s.IsSoftBone) body.Rotation = turned;
            else body.TurnTo(turned);
            FollowPosition(s.MoveMode, dt, withAdditional: true);
            yield return Wait.PhysicsStep;
        }
    }

    private void FollowPosition(MoveMode moveMode, float dt, bool withAdditional)
    {
        // Nothing follows the position: the twin's and the bone's world positions are not worked out for it.
        if (moveMode == MoveMode.None) return;
        Transform own = Transform;
        Vector3 twinPosition = _peirBone!.Position;
        Vector3 d = twinPosition - own.Position;
        RigidBody body = Body;
        switch (moveMode)
        {
            case MoveMode.Force:
                // Beyond a gap of 2 the pull stops growing: with strength 1000 and a step of 0.02
                // s, gaps of 2 and of 5 both give a force of 40.
                body.AddForce(Vec.ClampMagnitude(d, 2f) * (_currentFollowForce * dt), ForceMode.Force);
                break;
            case MoveMode.MoveTowards:
                own.Position = Vec.MoveTowards(own.Position, twinPosition, _currentFollowForce * dt);
                break;
            case MoveMode.Velocity:
                // The step serves as a velocity here. Strength 500 at 0.02 s gives at most 10
                // units per second, and below a gap of 10 the speed equals the gap, so the bone
                // slows as it nears the twin.
                body.Velocity = StepTowards(d, dt) + (withAdditional ? _additionalVelocity : Vector3.Zero);
                break;
            case MoveMode.MovePosition:
                // Here the same step is a distance covered in one physics step, so equal strengths
                // move the bone much faster than in the Velocity mode.
                body.MovePosition(body.Position + StepTowards(d, dt));
                if (withAdditional) body.Velocity = _additionalVelocity;
                break;
        }
    }

    private Vector3 StepTowards(Vector3 d, float dt)
    {
        Vector3 step = Vec.Normalized(d) * (dt * _currentFollowForce);
        // Returns the whole gap when the step is longer, so the bone doesn't overshoot its twin.
        return d.LengthSquared() < step.LengthSquared() ? d : step;
    }

    /// <summary>
    /// Goes through three stages: an optional physical easing for ToStaticDelay, an easing as a
    /// kinematic trigger until the pose is close, then plain copying until a mode change stops it.
    /// </summary>
    private IEnumerator CorStatic(bool withActive)
    {
        Transform twin = _peirBone!;
        Transform own = Transform;
        if (withActive)
        {
            float t = 0f;
            // The comparison includes the limit, so a delay of 0 still gives one step.
            while (t <= _ragdolledBoneSettings.ToStaticDelay)
            {
                float dt = Time.PhysicsStepLength;
                RagdolledBoneSettings s = _ragdolledBoneSettings;
                RigidBody body = Body;
                body.MoveRotation(Rotation.RotateTowards(own.Rotation, twin.Rotation, _currentRotateForce * dt));
                FollowPosition(s.MoveMode, dt, withAdditional: false);
                if (s.IsSoftBone)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                yield return Wait.PhysicsStep;
                t += dt;
            }
        }

        RigidBody locked = Body;
        locked.IsKinematic = true;
        locked.UseGravity = false;
        Shape.IsTrigger = true;

        while (true)
        {
            // Halves the strengths for this stage: 180 degrees per second over 0.02 s turns the
            // bone by 1.8 degrees per pass.
            float step = Time.DeltaTime * 0.5f;
            bool finished;
            if (_isRootBone)
            {
                own.Position = Vec.MoveTowards(own.Position, twin.Position, _currentFollowForce * step);
                own.Rotation = Rotation.RotateTowards(own.Rotation, twin.Rotation, _currentRotateForce * step);
                finished = Rotation.Angle(own.Rotation, twin.Rotation) < 1f && Vector3.Distance(own.Position, twin.Position) < 0.1f;
            }
            else
            {
                own.LocalPosition = Vec.MoveTowards(own.LocalPosition, twin.LocalPosition, _currentFollowForce * step);
                own.LocalRotation = Rotation.RotateTowards(own.LocalRotation, twin.LocalRotation, _currentRotateForce * step);
                // Angle and distance must both be close in the same pass. The rest, under 1 degree
                // and 0.5 units here or 0.1 for the root, is closed in one jump by the copying
                // below.
                finished = Rotation.Angle(own.LocalRotation, twin.LocalRotation) < 1f && Vector3.Distance(own.LocalPosition, twin.LocalPosition) < 0.5f;
            }
            if (finished) break;
            yield return Wait.PhysicsStep;
        }

        while (true)
        {
            if (_isRootBone) own.SetPositionAndRotation(twin.Position, twin.Rotation);
            else own.SetLocalPositionAndRotation(twin.LocalPosition, twin.LocalRotation);
            yield return Wait.PhysicsStep;
        }
    }

    private IEnumerator DownVelocity()
    {
        // Ends on exact zero, which MoveTowards lands on; if no velocity was stored, it ends at
        // once.
        while (_additionalVelocity != Vector3.Zero)
        {
            _additionalVelocity = Vec.MoveTowards(_additionalVelocity, Vector3.Zero, _downAdditionalVelocitySpeed * Time.PhysicsStepLength);
            yield return Wait.PhysicsStep;
        }
    }

    private void LookUp()
    {
        // A destroyed component can still be referenced, so null alone is not enough. If none is
        // found the field stays null, and Body and Shape turn that into an error.
        if (_rigidbody == null || _rigidbody.IsDestroyed) _rigidbody = GetComponent<RigidBody>();
        if (_collider == null || _collider.IsDestroyed) _collider = GetComponent<Collider>();
    }

    private RigidBody Body
    {
        get
        {
            // Only the body is wanted: the collider is looked up again where it is used.
            if (_rigidbody == null || _rigidbody.IsDestroyed) LookUp();
            return _rigidbody ?? throw new InvalidOperationException($"Ragdolled bone '{SceneObject.Name}' needs a rigid body on its object.");
        }
    }

    private Collider Shape
    {
        get
        {
            LookUp();
            return _collider ?? throw new InvalidOperationException($"Ragdolled bone '{SceneObject.Name}' needs a collider on its object.");
        }
    }

    /// <summary>Whether the bone has an animated twin to follow (pieces cut off a body have none).</summary>
    public bool HasTwin => _peirBone != null && _peirBone.Parent != null;

    private void CheckTwin()
    {
        if (_peirBone == null) throw new InvalidOperationException($"Ragdolled bone '{SceneObject.Name}' has no twin bone to follow.");
        // CorActiveRagdoll builds its target from the parent's rotation, so a twin without a
        // parent can't be followed.
        if (_peirBone.Parent == null) throw new InvalidOperationException($"The twin of ragdolled bone '{SceneObject.Name}' needs a parent.");
    }
}
