using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The hero as a unit: it takes damage and dies like any unit, exposes its parts to the rest of the game,
/// loses the level when it dies, and answers the development keys (Z, X, C, T, left and right arrows) in
/// every build.
/// </summary>
public class PlayerCharacter : Unit
{
    [Serialized] private SkinSelector? _skinSelector;
    [Serialized] private Transform? _cameraPoint;
    [Serialized] private CharacterController? _characterController;
    [Serialized] private CutBody? _cutBody;
    [Serialized] private Transform? _transform;
    [Serialized] private RigidBody? _hand;
    [Serialized] private BodyNormalizer? _bodyNormalizer;
    [Serialized] private Animator? _animator;
    [Serialized] private PlayerMovment? _playerMovment;

    /// <summary>The hero's reference transform: its position is where the hero is for aiming and flinging.</summary>
    public new Transform Transform => _transform ?? base.Transform;
    public SkinSelector? SkinSelector => _skinSelector;
    public Transform? CameraPoint => _cameraPoint;
    public CharacterController? CharacterController => _characterController;
    public RigidBody? Hand => _hand;
    public BodyNormalizer? BodyNormolizer => _bodyNormalizer;
    public GroundChecker? GroundChecker => _groundChecker;
    public bool IsGrounded => _playerMovment != null && _playerMovment.IsGrounded;

    protected override void OnCreate()
    {
        base.OnCreate();
        Died += OnDied;
    }

    /// <summary>A teleport the capsule does not resist.</summary>
    public void SetPosition(Vector3 point)
    {
        bool wasEnabled = _characterController != null && _characterController.Enabled;
        if (_characterController != null) _characterController.Enabled = false;
        base.Transform.Position = point;
        if (_characterController != null && wasEnabled) _characterController.Enabled = true;
    }

    /// <summary>The hero drops limp without extra velocity.</summary>
    public override void Crush()
    {
        if (_playerMovment != null) _playerMovment.Touch(false);
        else base.Crush();
    }

    private void OnDied(Unit unit)
    {
        SceneObject.SetActive(false);
        Died -= OnDied;
        LevelController? level = LevelController.Instance;
        // A hero who dies after reaching the finish keeps the win.
        if (level == null || level.LevelIsFinished) return;
        Ragblade.Engine.Diagnostics.Log.Info($"The hero died at {Transform.Position}: the level is lost");
        level.DefeetLevel();
    }

    protected override void OnFrame()
    {
        if (Input.GetDevelopmentKeyDown(Key.Z)) StaticWithActive();
        else if (Input.GetDevelopmentKeyDown(Key.X)) _playerMovment?.Up();
        else if (Input.GetDevelopmentKeyDown(Key.C)) _playerMovment?.Touch(false);
        else if (Input.GetDevelopmentKeyDown(Key.T)) CutForShow();
        else if (Input.GetDevelopmentKeyDown(Key.Left)) GetDamage(1f);
        else if (Input.GetDevelopmentKeyDown(Key.Right)) GetDamage(-1f);
    }

    private void StaticWithActive()
    {
        if (_bodyNormalizer != null)
        {
            CharacterController? capsule = _bodyNormalizer.GetComponent<CharacterController>();
            if (capsule != null) capsule.Enabled = false;
            Vector3 hero = Transform.Position;
            Transform normalizer = _bodyNormalizer.Transform;
            normalizer.Position = new Vector3(hero.X, normalizer.Position.Y, hero.Z);
            if (capsule != null) capsule.Enabled = true;
        }
        _animator?.SetBool("Fly", false);
        _ragdollController?.SetRagdollMode(RagdollMode.Static, 1f, true);
    }

    private void CutForShow()
    {
        if (_cutBody == null || _ragdollController == null) return;
        CutBody clone = SceneObject.Clone(_cutBody);
        clone.SetPiers(_ragdollController.Transform);
    }
}
