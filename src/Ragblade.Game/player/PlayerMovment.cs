using System.Collections;
using System.Numerics;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;
using TimeControll;

/// <summary>
/// The hero's fling. A press stiffens the body (and slows time when the hero is in the air or still down);
/// a long enough release launches a hidden joint body straight at the aim and carries the body, locked onto
/// its flying animation, after it. A sword strike or a bone touching anything ends the flight limp; once the
/// body has settled on the ground the hero gets up.
/// </summary>
public class PlayerMovment : Component
{
    /// <summary>Closer than this to its target the joint body stops being steered and falls under physics.</summary>
    private const float ArriveDistance = 0.5f;
    private const float FlyStaticSpeed = 40f;

    /// <summary>How fast a hero lying where he cannot stand slides toward room, in units per second.</summary>
    private const float SlideSpeed = 1.5f;
    /// <summary>How far along the level room to stand is looked for.</summary>
    private const float RoomSearchDistance = 4f;
    /// <summary>How often the search for room is made again while he slides or waits.</summary>
    private const float RoomSearchInterval = 0.25f;
    /// <summary>A capsule this much off the standing height over the ground under the hips is put back on it.</summary>
    private const float StandingTolerance = 0.3f;

    private static readonly int FlyHash = Animator.StringToHash("Fly");

    public event SimpleHandler? StartFly;
    public event SimpleHandler? Ragdolled;
    public event SimpleHandler? WaitGround;
    public event SimpleHandler? Animated;
    public event SimpleHandler? SwordConnected;
    public event SimpleHandler? SwordDisconnected;

    [Serialized] private GroundChecker? _groundChecker;
    [Serialized] private RagdollController? _ragdollController;
    [Serialized] private HandRotater? _handRotater;
    /// <summary>Units per second at which the body chases the joint body in flight.</summary>
    [Serialized] private float _bodySpeed;
    /// <summary>Degrees per second at which the body turns along the flight.</summary>
    [Serialized] private float _bodyRotateSpeed;
    // Tuning kept in the hero's files though nothing reads it now.
#pragma warning disable CS0169
    [Serialized] private Vector3 _bodyRotation;
    [Serialized] private float _jointForce;
    [Serialized] private float _forceDelay;
#pragma warning restore CS0169
    [Serialized] private Vector3 _rootEuler1;
    [Serialized] private Vector3 _rootEuler2;
    [Serialized] private float _velocityDivider;
    [Serialized] private Animator? _animator;
    [Serialized] private SwordJoint? _swordJoint;
    [Serialized] private float _afterStartMoveCrushDelay;
    [Serialized] private float _afterStartMoveSwordConnectDelay;
    [Serialized] private RigidBody? _jointBody;
    /// <summary>Tells whether the hero has room to stand where he lies; without it he always gets up.</summary>
    [Serialized] private StandingRoom? _standingRoom;

    private float _nextTouchTime;
    private float _defaultZ;
    private float _flyStartTime;
    private bool _isGrounded = true;
    private PlayerCharacter? _playerCharacter;
    private bool _inFly;
    private bool _isFirstMoove = true;
    private bool _touchPending;

    private InputPanel.InputHandler? _onTapDown;
    private InputPanel.InputHandler? _onTapUp;
    private SimpleHandler? _onGrounded;
    private SimpleHandler? _onSword;
    private SimpleHandler? _onBoneTouched;
    private UnitHandler? _onDied;

    public bool IsGrounded => _isGrounded;

    /// <summary>A flight is under way (from a long enough release until a strike, a touch or a press).</summary>
    public bool InFly => _inFly;

    public RigidBody? JointBody => _jointBody;

    /// <summary>The sword is stuck in something and holds him (its joint lives outside the hero's own objects).</summary>
    public bool SwordStuck => _swordJoint != null && !_swordJoint.IsDestroyed && _swordJoint.Connected;

    protected override void OnCreate()
    {
        _onTapDown = OnTapDownPoint;
        _onTapUp = OnTapUpPoint;
        _onGrounded = OnGrounded;
        _onSword = OnSwordCollision;
        _onBoneTouched = OnBoneTouched;
        _onDied = OnDied;
    }

    protected override void OnFirstFrame()
    {
        Required(_groundChecker, "_groundChecker").Grounded += _onGrounded;
        _playerCharacter = GeneralObjects.Instance?.PlayerCharacter
            ?? throw new InvalidOperationException("The hero's movement needs the hero registered in GeneralObjects.");
        _defaultZ = _playerCharacter.Transform.Position.Z;
        Ragdoll.SetRagdollMode(RagdollMode.ActiveRagdoll, 100f, false);
        InputManager input = InputManager.Instance ?? throw new InvalidOperationException("The hero's movement needs an InputManager in the scene.");
        input.TapUpPoint += _onTapUp;
        input.TapDownPoint += _onTapDown;
        Required(_swordJoint, "_swordJoint").CollisionEnter += _onSword;
        _swordJoint!.Loosened += OnSwordLoosened;
        List<RagdolledBone> bones = Ragdoll.RagdolledBones;
        for (int i = 0; i < bones.Count; i++)
        {
            PlayerBone bone = bones[i].SceneObject.AddComponent<PlayerBone>();
            bone.Touched += _onBoneTouched;
            bone.SetPlayer(_playerCharacter);
        }
        _playerCharacter.Died += _onDied;
    }

    protected override void OnDestroyed()
    {
        if (_groundChecker != null) _groundChecker.Grounded -= _onGrounded;
    }

    public void Touch(bool saveVelocity)
    {
        Ragdolled?.Invoke();
        _handRotater?.SetFly(false);
        _inFly = false;
        _touchPending = false;
        StopAllRoutines();
        BodyNormalizer normalizer = Normalizer;
        normalizer.Connect();
        normalizer.Transform.LocalRotation = Quaternion.Identity;
        SetRagdoll(saveVelocity);
        WaitGround?.Invoke();
        SetFly(false);
        SetCamera(CameraState.Default);
    }

    public void Up()
    {
        BodyNormalizer normalizer = Normalizer;
        Transform root = Ragdoll.RootBone?.Transform ?? throw new InvalidOperationException("The hero's ragdoll has no root bone.");
        CharacterController? capsule = normalizer.GetComponent<CharacterController>();
        if (capsule != null) capsule.Enabled = false;
        Vector3 own = normalizer.Transform.Position;
        float y = own.Y;
        // The capsule may have been pushed onto what the hero lies under or beside: he stands on the ground
        // under his hips, never on top of it.
        if (capsule != null && _standingRoom != null && _standingRoom.HasRoom(root.Position, out float groundY))
        {
            float standing = groundY - (capsule.Center.Y - capsule.Height * 0.5f);
            if (y - standing > StandingTolerance) y = standing;
        }
        normalizer.Transform.Position = new Vector3(root.Position.X, y, root.Position.Z);
        if (capsule != null) capsule.Enabled = true;
        if (Sword.Connected) Sword.Disconnect();
        Stop();
        Ragdoll.SetRagdollMode(RagdollMode.Static, 1f, false);
        StartRoutine(WaitToActiveRagdoll());
        SetFly(false);
        normalizer.SetSwordConnected(false);
        Animated?.Invoke();
    }

    public void Stop()
    {
        _inFly = false;
        _touchPending = false;
        BodyNormalizer normalizer = Normalizer;
        normalizer.Connect();
        normalizer.Transform.LocalRotation = Quaternion.Identity;
        StopAllRoutines();
    }

    private void OnTapDownPoint(Vector3 point)
    {
        PlayersSettings settings = Settings;
        if (_inFly || !_isGrounded) TimeController.Instance?.DOMove(settings.AimTimeScale, settings.ChangeTimeScaleSpeed);
        Stop();
        if (Sword.Connected)
        {
            Sword.Disconnect();
            Normalizer.SetSwordConnected(false);
            SwordDisconnected?.Invoke();
        }
        if (Ragdoll.RagdollMode == RagdollMode.Static) Ragdoll.ResetBones();
        SetCamera(CameraState.Far);
        Ragdoll.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
    }

    private void OnTapUpPoint(Vector3 target)
    {
        StopAllRoutines();
        TimeController.Instance?.DOMove(1f, 100f);
        _isGrounded = false;
        if (Sword.Connected) Sword.Disconnect();

        Vector3 hero = _playerCharacter!.Transform.Position;
        if (Vector3.Distance(hero, target) < Settings.MinDistance)
        {
            SetCamera(CameraState.Default);
            if (_isFirstMoove) return;
            SetRagdoll(false);
            StartRoutine(CallWaitGround());
            return;
        }

        if (_isFirstMoove)
        {
            _isFirstMoove = false;
            LevelController.Instance?.StartLevel();
        }

        SetCamera(CameraState.Fly);
        _inFly = true;
        Normalizer.Disconnect();
        SetFly(true);

        StopAllRoutines();
        StartRoutine(ForceDelay());

        RigidBody joint = Required(_jointBody, "_jointBody");
        joint.Velocity = Vector3.Zero;
        joint.AngularVelocity = Vector3.Zero;
        joint.Position = new Vector3(hero.X, hero.Y, _defaultZ);

        if (Ragdoll.RagdollMode == RagdollMode.Static) Ragdoll.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        else Ragdoll.ResetBones();
        _handRotater?.SetFly(true);
        Ragdoll.SetRagdollMode(RagdollMode.Static, FlyStaticSpeed, false);

        _flyStartTime = Time.TimeSinceStart;
        StartRoutine(JointMove(new Vector3(target.X, target.Y, _defaultZ)));
        _nextTouchTime = Time.TimeSinceStart + _afterStartMoveCrushDelay;
        GameSounds.Play(GameSound.SwordSwing);
        StartFly?.Invoke();
    }

    /// <summary>What the sword was stuck in is gone: the hero drops from it as from a pulled-out sword.</summary>
    private void OnSwordLoosened()
    {
        Normalizer.SetSwordConnected(false);
        SwordDisconnected?.Invoke();
    }

    private void OnSwordCollision()
    {
        if (!_inFly) return;
        if (Time.TimeSinceStart < _flyStartTime + _afterStartMoveSwordConnectDelay) return;
        Touch(true);
        Sword.Connect();
        Normalizer.SetSwordConnected(true);
        SwordConnected?.Invoke();
        SetCamera(CameraState.Default);
    }

    // The sword leads the body by less than a step's travel, so a bone and the blade often meet a wall in the
    // same step and the order of their contacts is the physics' choice. The touch is therefore settled at the
    // next step, after every contact of this one: a strike in the same step wins and the sword sticks.
    private void OnBoneTouched()
    {
        if (Time.TimeSinceStart > _nextTouchTime && _inFly) _touchPending = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_touchPending) return;
        _touchPending = false;
        if (_inFly) Touch(true);
    }

    private void OnGrounded()
    {
        Transform? root = Ragdoll.RootBone?.Transform;
        if (_standingRoom != null && root != null && !_standingRoom.HasRoom(root.Position))
        {
            // Standing up here would push him through what is above: he stays limp and slides out instead.
            StartRoutine(SlideToRoom(root));
            return;
        }
        Up();
        _isGrounded = true;
    }

    /// <summary>
    /// The hero lies where there is no room to stand (under a low platform): his limp body slides along the
    /// ground toward the nearest spot with room, and once there, and settled, he gets up. With no room within
    /// reach he lies still until something changes (the player flings him out, what is above goes away).
    /// </summary>
    private IEnumerator SlideToRoom(Transform root)
    {
        StandingRoom room = _standingRoom!;
        // He lets go of the sword as when getting up: he lies on the ground, not hanging from it.
        if (Sword.Connected)
        {
            Sword.Disconnect();
            Normalizer.SetSwordConnected(false);
        }
        float nextSearch = 0f, targetX = 0f;
        bool found = false;
        while (!room.HasRoom(root.Position))
        {
            Vector3 hips = root.Position;
            if (Time.TimeSinceStart >= nextSearch)
            {
                found = room.FindRoom(hips, RoomSearchDistance, out targetX);
                nextSearch = Time.TimeSinceStart + RoomSearchInterval;
            }
            if (found)
            {
                float direction = MathF.Sign(targetX - hips.X);
                List<RagdolledBone> bones = Ragdoll.RagdolledBones;
                for (int i = 0; i < bones.Count; i++)
                {
                    RigidBody body = bones[i].Rigidbody;
                    Vector3 v = body.Velocity;
                    if (v.X * direction < SlideSpeed) body.Velocity = new Vector3(direction * SlideSpeed, v.Y, v.Z);
                }
            }
            yield return Wait.PhysicsStep;
        }
        // Room above him now: he gets up as after any fall, once the body has come to rest.
        Required(_groundChecker, "_groundChecker").WaitGround();
    }

    private void OnDied(Unit unit)
    {
        unit.Died -= _onDied;
        InputManager? input = InputManager.Instance;
        if (input != null)
        {
            input.TapUpPoint -= _onTapUp;
            input.TapDownPoint -= _onTapDown;
        }
        if (_groundChecker != null) _groundChecker.Grounded -= _onGrounded;
        SetCamera(CameraState.Default);
    }

    private void SetRagdoll(bool addVelocity)
    {
        SetFly(false);
        _handRotater?.SetFly(false);
        Ragdoll.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        if (!addVelocity) return;
        Vector3 velocity = Required(_jointBody, "_jointBody").Velocity * _velocityDivider;
        List<RagdolledBone> bones = Ragdoll.RagdolledBones;
        for (int i = 0; i < bones.Count; i++) bones[i].Rigidbody.Velocity = velocity;
    }

    private IEnumerator JointMove(Vector3 point)
    {
        RigidBody joint = _jointBody!;
        PlayersSettings settings = Settings;
        // The speed is MoveSpeed × the step length, so a slowed physics step also slows the flight.
        Vector3 d = point - joint.Position;
        while (d.Length() >= ArriveDistance)
        {
            joint.Velocity = Vec.Normalized(d) * (settings.MoveSpeed * Time.PhysicsStepLength);
            yield return Wait.PhysicsStep;
            d = point - joint.Position;
        }
        while (true)
        {
            Vector3 v = joint.Velocity;
            v.Y += settings.AdditionalGravityVelocity * Time.PhysicsStepLength;
            joint.Velocity = v;
            yield return Wait.PhysicsStep;
        }
    }

    private IEnumerator ForceDelay()
    {
        Transform normalizer = Normalizer.Transform;
        RigidBody joint = _jointBody!;
        while (true)
        {
            float dt = Time.PhysicsStepLength;
            normalizer.Position = Vec.MoveTowards(normalizer.Position, joint.Position, _bodySpeed * dt);
            Quaternion look = RotationTool.LookRotation(joint.Velocity, _rootEuler1, _rootEuler2);
            normalizer.Rotation = Rotation.RotateTowards(normalizer.Rotation, look, _bodyRotateSpeed * dt);
            yield return Wait.PhysicsStep;
        }
    }

    private IEnumerator WaitToActiveRagdoll()
    {
        yield return Wait.Seconds(0.1f);
        Ragdoll.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
    }

    private IEnumerator CallWaitGround()
    {
        yield return Wait.EndOfFrame;
        WaitGround?.Invoke();
    }

    private void SetFly(bool value) => _animator?.SetBool(FlyHash, value);

    private static void SetCamera(CameraState state) => CameraContolller.Instance?.SetState(state);

    private RagdollController Ragdoll => Required(_ragdollController, "_ragdollController");

    private SwordJoint Sword => Required(_swordJoint, "_swordJoint");

    private BodyNormalizer Normalizer => _playerCharacter?.BodyNormolizer
        ?? throw new InvalidOperationException("The hero has no body normalizer.");

    private static PlayersSettings Settings => GameSettings.Settings?.PlayerSettings
        ?? throw new InvalidOperationException("The hero's movement needs the player settings.");

    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"PlayerMovment on '{SceneObject.Name}' has no {field} set.");
}
