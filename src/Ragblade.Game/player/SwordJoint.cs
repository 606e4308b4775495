using System.Collections;
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Timing;

/// <summary>
/// Makes the sword stick in what it struck: the joint object goes to the sword's point, becomes a child of
/// the struck object and holds the hero's arm, so the limp hero hangs from the blade. Letting go returns
/// the joint object to the trash parent and glides the sword models back into the hand. The joint object
/// lives outside the hero's hierarchy so it does not move with the body it holds.
/// </summary>
public class SwordJoint : Component
{
    [Serialized] private RigidBody? _arm;
#pragma warning disable CS0169 // kept for content; nothing reads it
    [Serialized] private SwordTrigger? _swordTrigger;
#pragma warning restore CS0169
    [Serialized] private Transform? _swordPoint;
    [Serialized] private Transform? _swordParent;
    [Serialized] private Transform[] _swords = Array.Empty<Transform>();
    [Serialized] private float _toHandDuration;

    private Transform? _swordsParent;
    private CharacterJoint? _characterJoint;
    private Vector3 _defaultEuler;
    private Collider? _lastCollision;

    public event SimpleHandler? CollisionEnter;

    /// <summary>What the sword was stuck in was switched off or destroyed: the sword came loose on its own.</summary>
    public event SimpleHandler? Loosened;

    // A sword destroyed with what it was stuck in holds nothing any more: there is nothing to pull out.
    public bool Connected
    {
        get => _connected && !IsDestroyed;
        private set => _connected = value;
    }

    private bool _connected;

    protected override void OnCreate()
    {
        _characterJoint = GetComponent<CharacterJoint>()
            ?? throw new InvalidOperationException($"Sword joint '{SceneObject.Name}' needs a character joint on its object.");
        if (_swords.Length == 0) throw new InvalidOperationException($"Sword joint '{SceneObject.Name}' needs at least one sword.");
        _swordsParent = _swords[0].Parent;
        _defaultEuler = _swords[0].LocalEulerAngles;
        _lastCollision = null;
        Connected = false;
    }

    protected override void OnFirstFrame() => Transform.SetParent(TrashCollector.Transform, keepWorld: true);

    public void Collision(Collider collider)
    {
        _lastCollision = collider;
        CollisionEnter?.Invoke();
    }

    public void Connect()
    {
        VibrateController.Instance?.VibrateLight();
        GameSounds.Play(GameSound.SwordStick);
        if (_swordPoint != null) Transform.Position = _swordPoint.Position;
        Effects.GameEfectsManager.PlayIfPooled(Effects.EffectType.Sparks, Transform.Position);
        // The hand holds the stuck sword by its grip: the joint holds the hand there, not at the sword's point.
        if (_swordParent != null) _characterJoint!.Anchor = Transform.InverseTransformPoint(_swordParent.Position);
        _characterJoint!.ConnectedBody = _arm;
        // A struck object destroyed since the strike cannot hold the sword; it then stays where it stuck.
        Transform? holder = _lastCollision != null && !_lastCollision.IsDestroyed ? _lastCollision.Transform : TrashCollector.Transform;
        Transform.SetParent(holder, keepWorld: true);
        StopAllRoutines();
        for (int i = 0; i < _swords.Length; i++) _swords[i].SetParent(Transform, keepWorld: true);
        Connected = true;
    }

    // The joint object hangs under what the sword is stuck in, so it is switched off with it (a killed enemy
    // is hidden at once) or destroyed with it. It steps out under the trash parent, still off so that nothing
    // of it wakes up in the middle of the switch, and lets go of the hero just after.
    protected override void OnDisable()
    {
        if (!Connected || _letGoPending) return;
        Transform? trash = TrashCollector.Transform;
        if (trash == null || trash.IsDestroyed || Transform.Parent == trash) return;
        _letGoPending = true;
        SceneObject.SetActive(false);
        Transform.SetParent(trash, keepWorld: true);
        Invoke(nameof(LetGoOfLostHolder), 0f);
    }

    private bool _letGoPending;

    private void LetGoOfLostHolder()
    {
        _letGoPending = false;
        if (IsDestroyed) return;
        if (!Connected)
        {
            // A press pulled the sword out while the joint was off: only the glide back to the hand is left.
            SceneObject.SetActive(true);
            StartRoutine(MoveSwordAtHand(_toHandDuration));
            return;
        }
        _characterJoint!.ConnectedBody = null;
        SceneObject.SetActive(true);
        Disconnect();
        Loosened?.Invoke();
    }

    public void Disconnect()
    {
        _characterJoint!.ConnectedBody = null;
        Transform.SetParent(TrashCollector.Transform, keepWorld: true);
        // Between its holder switching off and the let-go that follows, the joint is off and cannot glide the
        // sword back; the let-go does it then.
        if (SceneObject.ActiveInHierarchy) StartRoutine(MoveSwordAtHand(_toHandDuration));
        Connected = false;
    }

    /// <summary>Each step closes a growing share of the remaining way: the share is the elapsed seconds, not the elapsed part of the duration.</summary>
    private IEnumerator MoveSwordAtHand(float duration)
    {
        Transform hand = _swordParent!;
        float t = 0f;
        while (t <= duration)
        {
            float k = Mathx.Clamp01(t);
            for (int i = 0; i < _swords.Length; i++)
            {
                Transform sword = _swords[i];
                Vector3 p = sword.Position;
                sword.Position = p + (hand.Position - p) * k;
                sword.Rotation = Rotation.Lerp(sword.Rotation, hand.Rotation, k);
            }
            t += Time.PhysicsStepLength;
            yield return Wait.PhysicsStep;
        }
        yield return Wait.PhysicsStep;
        for (int i = 0; i < _swords.Length; i++)
        {
            Transform sword = _swords[i];
            sword.SetParent(hand, keepWorld: false);
            sword.LocalPosition = Vector3.Zero;
            sword.LocalRotation = Quaternion.Identity;
            sword.LocalScale = Vector3.One;
        }
    }
}
