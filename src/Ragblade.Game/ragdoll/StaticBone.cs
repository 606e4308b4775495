using System.Numerics;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A part of a body that follows its twin bone without the ragdolled bone's modes: while the body is not
/// limp it turns (and, with a rigid body, also moves) towards the twin every physics step.
/// </summary>
public class StaticBone : Component
{
    [Serialized] private Transform? _perirBone;
    [Serialized] private float _rotateSpeed;
    [Serialized] private float _followSpeed;
    [Serialized] private UpFunction _upFunction;
    [Serialized] private bool _animate;
    [Serialized] private RigidBody? _rigidbody;

    public virtual void SetAnimate(bool value) => _animate = value;

    /// <summary>Whether the bone has an animated twin to follow.</summary>
    public bool HasTwin => _perirBone != null;

    protected override void OnPhysicsStep()
    {
        if (!_animate) return;
        Transform twin = _perirBone ?? throw new InvalidOperationException($"Static bone '{SceneObject.Name}' has no twin bone to follow.");
        float dt = Time.PhysicsStepLength;
        Transform own = Transform;
        if (_rigidbody == null)
        {
            if (_upFunction == UpFunction.MoveTowards)
                own.LocalRotation = Rotation.RotateTowards(own.LocalRotation, twin.LocalRotation, _rotateSpeed * dt);
            else if (_upFunction == UpFunction.Lerp)
                own.LocalRotation = Rotation.Lerp(own.LocalRotation, twin.LocalRotation, _rotateSpeed * dt);
            return;
        }

        Transform twinParent = twin.Parent ?? throw new InvalidOperationException($"The twin of static bone '{SceneObject.Name}' needs a parent.");
        Quaternion target = Rotation.Combine(twinParent.Rotation, Rotation.Euler(twin.LocalEulerAngles));
        if (_upFunction == UpFunction.MoveTowards)
        {
            _rigidbody.Rotation = Rotation.RotateTowards(own.Rotation, target, _rotateSpeed * dt);
            _rigidbody.Position = Vec.MoveTowards(own.Position, twin.Position, _followSpeed * dt);
            Log.Info("move");
        }
        else if (_upFunction == UpFunction.Lerp)
        {
            _rigidbody.Rotation = Rotation.Lerp(own.Rotation, target, _rotateSpeed * dt);
            Vector3 p = own.Position;
            _rigidbody.Position = p + (twin.Position - p) * Mathx.Clamp01(_followSpeed * dt);
            Log.Info("lerp");
        }
    }
}
