using Ragblade.Engine.Timing;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Keeps the character capsule that carries the animated skeleton near its body: while connected the
/// capsule falls under its own gravity (unless the sword holds the hero) and is kept within a fixed
/// distance of its target; while disconnected something else moves it (a flight, a walk).
/// </summary>
public class BodyNormalizer : Component
{
    [Serialized] private Transform? _target;
    /// <summary>Vertical speed in units per second; negative falls.</summary>
    [Serialized] private float _gravity;
    [Serialized] private float _maxDistance;

    private CharacterController? _characterController;
    private bool _isConnected = true;
    private bool _swordConnected;

    public void Connect() => _isConnected = true;

    public void Disconnect() => _isConnected = false;

    /// <summary>The hero's sword stuck (true) or came free, or the hero got up (false); the hero's movement calls it.</summary>
    public void SetSwordConnected(bool value) => _swordConnected = value;

    protected override void OnCreate()
    {
        _characterController = GetComponent<CharacterController>();
    }

    protected override void OnPhysicsStep()
    {
        if (!_isConnected) return;
        CharacterController capsule = _characterController ?? throw new InvalidOperationException($"Body normalizer '{SceneObject.Name}' needs a character controller on its object.");
        if (!_swordConnected) capsule.Move(new System.Numerics.Vector3(0f, _gravity, 0f) * Time.PhysicsStepLength);
        if (_target == null) return;
        System.Numerics.Vector3 target = _target.Position;
        capsule.Teleport(target + Vec.ClampMagnitude(capsule.Transform.Position - target, _maxDistance));
    }
}
