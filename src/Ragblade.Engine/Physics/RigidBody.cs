using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A simulated body: dynamic (moved by forces, gravity and contacts) or kinematic (moved by its transform
/// or <see cref="MovePosition"/>, pushing dynamic bodies). Colliders on its object and on child objects
/// without a body of their own make up its shape. Its transform and the simulation stay in step both
/// ways: moving the transform (or a parent) moves the body before the next step, and after each step a
/// dynamic body writes its pose back. An object carries at most one; use <see cref="AddTo"/>.
/// </summary>
public sealed class RigidBody : Component
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _linearDamping;
    [Serialized] private float _angularDamping = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;
    [Serialized] private float _maxDepenetrationVelocity = 1e10f;
    [Serialized] private bool _continuousCollision = true;

    // Runtime state; reset in OnCreate because cloning copies every field.
    internal JBody? Body;
    internal PhysicsSystem? Simulation;
    // The simulation body while disabled, to be put back as it is; dropped when destroyed.
    private ParkedBody _parked;
    internal List<Collider> Colliders = new();
    internal List<RigidBody> JointPartners = new();
    /// <summary>Centre of mass from the transform's origin, in the transform's rotated frame (world units).</summary>
    internal Vector3 CenterOfMass;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal int Depth;
    private bool _inert;
    private bool _hasMovePosition, _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;
    private bool _shapesDirty;
    private Vector3 _force, _torque;
    private bool _wakeRequested;
    private bool _poseDirty;
    // A turn by hand (TurnTo) waiting for the next step; the rotation it is measured from (the one the
    // body started the last step at, or the one the rotation setter put it at since); the spin the last
    // step ended with, so that spin given by hand since is kept.
    private bool _turning;
    private Quaternion _turnFrom = Quaternion.Identity;
    private Vector3 _steppedSpin;

    /// <summary>Adds a body to <paramref name="obj"/>; null when it already has one.</summary>
    public static RigidBody? AddTo(SceneObject obj)
    {
        if (obj.GetComponent<RigidBody>() != null) return null;
        return obj.AddComponent<RigidBody>();
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite value above 0.");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping per second: velocity falls as 1 / (1 + damping × dt) each step.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = CheckDamping(value);
    }

    /// <summary>Angular damping per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = CheckDamping(value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            SyncFromTransform(force: true);
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
            else ApplyMass();
            Body.SetActivationState(true);
        }
    }

    /// <summary>The fastest speed at which contacts push this body out of an overlap.</summary>
    public float MaxDepenetrationVelocity
    {
        get => _maxDepenetrationVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Depenetration velocity must be 0 or more.");
            _maxDepenetrationVelocity = value;
        }
    }

    /// <summary>Sweeps the body between steps so that it cannot pass through thin walls when fast.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _pendingVelocity;
        set
        {
            Guard(value, nameof(Velocity));
            _pendingVelocity = value;
            if (Body == null || _isKinematic) return;
            SetLinear(value);
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _pendingAngularVelocity;
        set
        {
            Guard(value, nameof(AngularVelocity));
            _pendingAngularVelocity = value;
            if (Body == null || _isKinematic) return;
            SetAngular(value);
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>World position of the body's transform; setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Guard(value, nameof(Position));
            Transform.Position = value;
            PlaceLater();
        }
    }

    /// <summary>World rotation of the body's transform; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            _turning = false;
            _turnFrom = Transform.Rotation;
            PlaceLater();
        }
    }

    /// <summary>
    /// Turns the body to a world rotation about its transform's origin as a motion rather than a jump: it
    /// is placed there as by <see cref="Rotation"/>, and it spins at the rate it was turned at, from the
    /// rotation it started the last step at to this one, its centre of mass moving with the turn (plus any
    /// spin given to it since that step). So a body turned every step spins as it is turned, and the spin
    /// the simulation gave it meanwhile (a fall under gravity it is turned back out of, a push it is turned
    /// back against) does not pile up unseen or come back as a kick. A kinematic body is turned as by
    /// <see cref="Rotation"/>; its sweep gives it the turn's spin anyway.
    /// </summary>
    public void TurnTo(Quaternion rotation)
    {
        float lengthSquared = rotation.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f) throw new ArgumentException($"Invalid rotation {rotation}.");
        Transform.Rotation = Quaternion.Normalize(rotation);
        _turning = Body != null && !_isKinematic;
        PlaceLater();
    }

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)PlacedBody.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>A sleeping body is at rest and skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => Body != null && !_isKinematic && !Body.IsActive && !_wakeRequested;

    public void WakeUp()
    {
        if (Body == null) return;
        Body.SetActivationState(true);
        _wakeRequested = true;
    }

    public void Sleep()
    {
        if (Body == null || _isKinematic) return;
        // A body placed since the last step is placed (and so woken) before it is put to sleep.
        Place();
        Body.SetActivationState(false);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Guard(force, "force");
        if (Body == null || _isKinematic || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: SetLinear(Body.Velocity + (JVector)(force / _mass)); break;
            default: SetLinear(Body.Velocity + (JVector)force); break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Guard(force, "force");
        Guard(position, "position");
        if (Body == null || _isKinematic || force == Vector3.Zero) return;
        Vector3 arm = position - (Vector3)PlacedBody.Position;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                Vector3 f = mode == ForceMode.Force ? force : force * _mass;
                _force += f;
                _torque += Vector3.Cross(arm, f);
                break;
            default:
                JVector j = mode == ForceMode.Impulse ? force : force * _mass;
                JVector p = position;
                Body.ApplyImpulse(j, p);
                break;
        }
        WakeUp();
    }

    /// <summary>A torque in newton-metres about world axes, over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        Guard(torque, "torque");
        if (Body == null || _isKinematic || torque == Vector3.Zero) return;
        _torque += torque;
        WakeUp();
    }

    /// <summary>
    /// Moves the body to a world position during the next step: a kinematic body sweeps there and pushes
    /// what is in its way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Guard(position, nameof(position));
        _movePosition = position;
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        float lengthSquared = rotation.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f) throw new ArgumentException($"Invalid rotation {rotation}.");
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected internal override void OnCreate()
    {
        Body = null;
        Simulation = null;
        _parked = default;
        _poseDirty = false;
        Colliders = new List<Collider>();
        JointPartners = new List<RigidBody>();
        _hasMovePosition = _hasMoveRotation = false;
        _turning = false;
        _inert = false;
        foreach (Component c in SceneObject.AllComponents)
        {
            if (c is RigidBody other && other != this && !other.IsDestroyed)
            {
                Log.Warning($"'{SceneObject.Name}' already has a rigid body; the second one is removed.");
                _inert = true;
                SceneObject.Destroy(this);
                return;
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (_inert) return;
        PhysicsSystem.Current?.AddBody(this);
    }

    protected internal override void OnDisable() => Simulation?.RemoveBody(this);

    protected internal override void OnDestroyed() => _parked.Drop();

    // ---- system side ----

    /// <summary>Puts the body into the simulation: the one it had when it was taken out, or a new one.</summary>
    internal void CreateBody(PhysicsSystem system)
    {
        Body = _parked.Take(system) ?? system.NewBody();
        Body.Tag = this;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        Body.EnableCcd = _continuousCollision;
        CenterOfMass = Vector3.Zero;
        ApplyMass();
        SyncFromTransform(force: true);
        _turning = false;
        _turnFrom = Transform.Rotation;
        _steppedSpin = _isKinematic ? Vector3.Zero : _pendingAngularVelocity;
        if (!_isKinematic)
        {
            Body.Velocity = _pendingVelocity;
            Body.AngularVelocity = _pendingAngularVelocity;
        }
    }

    /// <summary>
    /// A dynamic body placed by hand takes its new pose before the next step or query rather than at once:
    /// placing the simulation body is costly, and a body set by hand is often moved again (by a parent
    /// being set, say) before the step comes.
    /// A kinematic body is placed at once, as its sweep starts from where it was placed.
    /// </summary>
    private void PlaceLater()
    {
        if (Body == null) return;
        if (_isKinematic)
        {
            SyncFromTransform(force: true);
            return;
        }
        if (_poseDirty) return;
        _poseDirty = true;
        Simulation?.PlaceLater(this);
    }

    /// <summary>Places a body whose pose was set since the last step.</summary>
    internal void Place()
    {
        if (_poseDirty) SyncFromTransform(force: true);
    }

    /// <summary>The simulation body at the transform's pose, for reads of its placement.</summary>
    private JBody PlacedBody
    {
        get
        {
            Place();
            return Body!;
        }
    }

    internal void MarkShapesDirty() => _shapesDirty = true;

    /// <summary>Rebuilds the compound shape: each collider placed relative to this transform, around the centre of mass.</summary>
    internal void RebuildShapes()
    {
        _shapesDirty = false;
        if (Body == null) return;
        Vector3 oldCenter = CenterOfMass;
        RemoveAllShapes(Body);
        Transform t = Transform;
        Vector3 origin = t.Position;
        Quaternion inverse = Quaternion.Inverse(t.Rotation);

        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            ColliderShape s = c.Shape!;
            Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - origin, inverse);
            if (!c.IsTrigger)
            {
                weighted += offset * s.Volume;
                total += s.Volume;
            }
        }
        CenterOfMass = total > 0f ? weighted / total : Vector3.Zero;

        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            ColliderShape s = c.Shape!;
            Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - origin, inverse);
            Quaternion relative = Quaternion.Normalize(inverse * c.Transform.Rotation);
            s.Translation = offset - CenterOfMass;
            s.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(relative * c.AxisRotation));
            Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        ApplyMass();
        SyncFromTransform(force: true);
        if (CenterOfMass != oldCenter) KeepJointAnchors(CenterOfMass - oldCenter);
    }

    /// <summary>
    /// The simulation holds a joint's point on a body relative to the body's centre of mass: when a collider
    /// coming or going moves that centre (a sword's blade made solid in a limp hand moves it half a metre),
    /// the joints' points are put back where they were on the body, or the joint would hold the body by a
    /// point moved with the centre and tear it from what it is joined to.
    /// </summary>
    private void KeepJointAnchors(Vector3 centerShift)
    {
        JBody body = Body!;
        JVector shift = (JVector)Vector3.Transform(centerShift, Transform.Rotation);
        foreach (Jitter2.Dynamics.Constraints.Constraint c in body.Constraints)
        {
            if (c is not Jitter2.Dynamics.Constraints.BallSocket ball) continue;
            if (ball.Body1 == body) ball.Anchor1 -= shift;
            if (ball.Body2 == body) ball.Anchor2 -= shift;
        }
    }

    internal bool ShapesDirty => _shapesDirty;

    private void ApplyMass()
    {
        if (Body == null || _isKinematic) return;
        Body.SetMassInertia(_mass);
    }

    /// <summary>
    /// Takes the body out of the simulation without destroying it: its shapes leave the broad phase (so
    /// nothing meets it and no query finds it) and its joints' constraints go (the joints let go and join
    /// again when it is back); it is kept (<see cref="ParkedBody"/>) until <see cref="CreateBody"/> puts it
    /// back. Its velocity is kept for then.
    /// </summary>
    internal void ParkBody(PhysicsSystem system, List<Jitter2.Dynamics.Constraints.Constraint> scratch)
    {
        JBody? body = Body;
        if (body == null) return;
        _pendingVelocity = body.Velocity;
        _pendingAngularVelocity = body.AngularVelocity;
        // Taken apart in the order the simulation's own removal of a body uses (its constraints, then its
        // contacts, then its shapes first to last), so the contacts left behind are laid out as they would be.
        Jitter2.World world = system.World;
        scratch.Clear();
        foreach (Jitter2.Dynamics.Constraints.Constraint c in body.Constraints) scratch.Add(c);
        for (int i = 0; i < scratch.Count; i++) world.Remove(scratch[i]);
        scratch.Clear();
        foreach (Arbiter contact in body.Contacts) world.Remove(contact);
        while (body.Shapes.Count > 0) body.RemoveShape(body.Shapes[0], MassInertiaUpdateMode.Preserve);
        Body = null;
        if (PhysicsSettings.KeepBodiesWhileAway) _parked.Keep(system, body);
        else system.RemoveParked(body);
        _poseDirty = false;
    }

    /// <summary>
    /// Takes every shape off a body. One at a time when that comes to the same as all at once (one shape,
    /// or no contact to drop), which makes no set as clearing them all does; otherwise all at once, so the
    /// dropped contacts go in the simulation's own order.
    /// </summary>
    internal static void RemoveAllShapes(JBody body)
    {
        if (body.Shapes.Count > 1 && body.Contacts.Count > 0)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Places the body at its transform when the transform moved since the body last wrote it.</summary>
    internal void SyncFromTransform(bool force)
    {
        if (Body == null) return;
        if (_poseDirty)
        {
            force = true;
            _poseDirty = false;
        }
        Transform t = Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (!force && p == LastPosition && r == LastRotation) return;
        Vector3 centre = p + Vector3.Transform(CenterOfMass, r);
        if (!_isKinematic && Body.IsActive) PlaceAwake(centre, r);
        else
        {
            // The simulation's own placement refreshes bounds and inertia, drops cached contacts and wakes
            // the body; the orientation's placement does it once for both.
            Body.Data.Position = centre;
            Body.Orientation = r;
        }
        LastPosition = p;
        LastRotation = r;
    }

    /// <summary>
    /// Places an awake dynamic body by writing its pose and the inertia that turns with it, without taking
    /// it out of the broad phase and putting it back: the system refits every moved box in one pass before
    /// the next step or query. Its cached contact points are dropped, as the simulation's own placement
    /// does; the step finds them again, so a placed bone does not carry stale pushes.
    /// </summary>
    private void PlaceAwake(Vector3 centre, Quaternion rotation)
    {
        JBody body = Body!;
        ref RigidBodyData data = ref body.Data;
        data.Position = centre;
        JQuaternion q = Quaternion.Normalize(rotation);
        data.Orientation = q;
        JMatrix turn = JMatrix.CreateFromQuaternion(q);
        JSymmetricMatrix local = body.InverseInertia;
        data.InverseInertiaWorld = JSymmetricMatrix.Transform(in local, in turn);
        body.ClearContactCache();
        Simulation?.MarkBoundsMoved();
    }

    /// <summary>
    /// Sets a dynamic body's velocity as the simulation's own setter does, waking it unless the velocity is
    /// about nil, but without taking a swept body's shapes out of the broad phase and putting them back: their
    /// boxes, which stretch with speed, are refitted in the one pass before the next step or query.
    /// </summary>
    private void SetLinear(JVector velocity) => SetVelocity(ref Body!.Data.Velocity, velocity);

    /// <summary>The angular velocity's counterpart of <see cref="SetLinear"/>.</summary>
    private void SetAngular(JVector velocity) => SetVelocity(ref Body!.Data.AngularVelocity, velocity);

    private void SetVelocity(ref JVector slot, JVector velocity)
    {
        if (slot != velocity)
        {
            slot = velocity;
            if (Body!.EnableCcd) Simulation?.MarkBoundsMoved();
        }
        if (velocity.LengthSquared() >= NilVelocitySquared) Body!.SetActivationState(true);
    }

    /// <summary>Below this squared speed the simulation does not wake a body whose velocity is set.</summary>
    private const float NilVelocitySquared = 1e-16f;

    internal void PreStep(float dt, float worldStep)
    {
        JBody body = Body!;
        if (_isKinematic)
        {
            Transform t = Transform;
            Vector3 p = _hasMovePosition ? _movePosition : t.Position;
            Quaternion r = _hasMoveRotation ? _moveRotation : t.Rotation;
            Vector3 target = p + Vector3.Transform(CenterOfMass, r);
            Vector3 velocity = (target - (Vector3)body.Position) / dt;
            Vector3 angular = TurnRate(body.Orientation, r, dt);
            if (!Vec.IsFinite(velocity) || !Vec.IsFinite(angular)) { velocity = Vector3.Zero; angular = Vector3.Zero; }
            body.Velocity = velocity;
            body.AngularVelocity = angular;
            if (velocity != Vector3.Zero || angular != Vector3.Zero) body.SetActivationState(true);
            _turnFrom = r;
            return;
        }

        if (_hasMovePosition || _hasMoveRotation)
        {
            Transform t = Transform;
            if (_hasMovePosition) t.Position = _movePosition;
            if (_hasMoveRotation) t.Rotation = _moveRotation;
            _hasMovePosition = _hasMoveRotation = false;
            SyncFromTransform(force: true);
        }
        else SyncFromTransform(force: false);
        if (_turning) ApplyTurn(dt);
        _turnFrom = LastRotation;

        body.Damping = (StepFactor(_linearDamping, worldStep), StepFactor(_angularDamping, worldStep));
        ApplyForces(dt);
    }

    /// <summary>
    /// The spin of a turn by hand (see <see cref="TurnTo"/>): the rate of the turn over the step, about the
    /// transform's origin, which keeps the velocity it had (a joint there sees no jolt).
    /// </summary>
    private void ApplyTurn(float dt)
    {
        _turning = false;
        JBody body = Body!;
        Vector3 spin = body.AngularVelocity;
        Vector3 turned = TurnRate(_turnFrom, LastRotation, dt) + (spin - _steppedSpin);
        if (!Vec.IsFinite(turned)) return;
        Vector3 change = turned - spin;
        Vector3 arm = (Vector3)body.Position - LastPosition;
        SetAngular(turned);
        SetLinear(body.Velocity + (JVector)Vector3.Cross(change, arm));
    }

    /// <summary>The angular velocity (radians per second about world axes) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>, the short way round.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f) delta = -delta;
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        return sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt) : Vector3.Zero;
    }

    /// <summary>Forces of the coming step, as velocity changes (the world may take the step in several pieces).</summary>
    private void ApplyForces(float dt)
    {
        if (_force == Vector3.Zero && _torque == Vector3.Zero) return;
        JBody body = Body!;
        SetLinear(body.Velocity + (JVector)(_force * (dt / _mass)));
        JVector angularImpulse = _torque * dt;
        SetAngular(body.AngularVelocity + JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld));
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal void PostStep()
    {
        JBody body = Body!;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _wakeRequested = false;
        Transform t = Transform;
        if (_isKinematic)
        {
            if (_hasMovePosition || _hasMoveRotation)
            {
                if (_hasMovePosition) t.Position = _movePosition;
                if (_hasMoveRotation) t.Rotation = _moveRotation;
                _hasMovePosition = _hasMoveRotation = false;
            }
            Vector3 p = t.Position;
            Quaternion r = t.Rotation;
            Vector3 target = p + Vector3.Transform(CenterOfMass, r);
            // The sweep lands within rounding of the target; snap only when it did not.
            if (Vector3.DistanceSquared(target, body.Position) > 1e-8f || Math.Rotation.Angle(r, body.Orientation) > 0.01f)
            {
                body.Position = target;
                body.Orientation = r;
            }
            LastPosition = p;
            LastRotation = r;
            return;
        }

        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        if (!Vec.IsFinite(position) || !float.IsFinite(orientation.LengthSquared()) || !Vec.IsFinite(body.Velocity) || !Vec.IsFinite(body.AngularVelocity))
        {
            Log.Warning($"Rigid body '{SceneObject.Name}' lost its pose to non-finite values; put back where it was.");
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            SyncFromTransform(force: true);
            _steppedSpin = Vector3.Zero;
            return;
        }
        _steppedSpin = body.AngularVelocity;
        if (!body.IsActive && LastPosition == t.Position && LastRotation == t.Rotation) return;
        orientation = Quaternion.Normalize(orientation);
        t.SetWorldPose(position - Vector3.Transform(CenterOfMass, orientation), orientation);
        LastPosition = t.Position;
        LastRotation = t.Rotation;
    }

    internal bool IgnoresCollisionWith(RigidBody? other)
    {
        if (other == null) return false;
        // Asked for every pair the broad phase meets, so kept to a bare walk of a few entries.
        foreach (RigidBody partner in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(JointPartners))
            if (partner == other) return true;
        return false;
    }

    /// <summary>Per-second damping as the share of velocity the simulation removes in one step.</summary>
    internal static float StepFactor(float perSecond, float dt)
    {
        float x = perSecond * dt;
        return x <= 0f ? 0f : global::System.Math.Clamp(x / (1f + x), 0f, 1f);
    }

    private static float CheckDamping(float value)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be a finite value of 0 or more.");
        return value;
    }

    private static void Guard(Vector3 v, string what)
    {
        if (!Vec.IsFinite(v)) throw new ArgumentException($"Non-finite {what} {v}.");
    }
}
