using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Joins the <see cref="RigidBody"/> on its own object to <see cref="ConnectedBody"/>. Connecting takes the
/// two bodies' current relative pose as the joint's rest; with no connected body nothing is held. The two
/// joined bodies do not collide with each other unless <see cref="EnableCollision"/>.
/// </summary>
public abstract class Joint : Component
{
    [Serialized] private RigidBody? _connectedBody;
    [Serialized] private Vector3 _anchor;
    [Serialized] private bool _enableCollision;

    // Runtime state; reset in OnCreate because cloning copies every field.
    private PhysicsSystem? _system;
    private List<Constraint> _constraints = new();
    private RigidBody? _own, _partner;
    private JBody? _bodyA, _bodyB;

    /// <summary>The body held by the joint; setting it connects at the current pose, null lets go.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value && (value == null || IsConnected)) return;
            Disconnect();
            _connectedBody = value;
            TryConnect();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (IsConnected) Reconnect();
        }
    }

    /// <summary>True while the joint holds its connected body.</summary>
    public bool IsConnected => _constraints.Count > 0;

    /// <summary>World position of the anchor.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>Connects again at the bodies' current pose (a new rest pose).</summary>
    public void Reconnect()
    {
        Disconnect();
        TryConnect();
    }

    protected abstract void CreateConstraints(World world, JBody own, JBody connected, List<Constraint> into);

    protected internal override void OnCreate()
    {
        _system = null;
        _constraints = new List<Constraint>();
        _own = _partner = null;
        _bodyA = _bodyB = null;
    }

    protected internal override void OnEnable()
    {
        _system = PhysicsSystem.Current;
        _system?.AddJoint(this);
        TryConnect();
    }

    protected internal override void OnDisable()
    {
        Disconnect();
        _system?.RemoveJoint(this);
        _system = null;
    }

    /// <summary>Before a step after bodies came into the world or left it: a joint whose body left lets go, and joins again when both are back.</summary>
    internal void Maintain()
    {
        if (_constraints.Count > 0)
        {
            bool stale = !_constraints[0].IsValid || _own!.Body != _bodyA || _partner!.Body != _bodyB || _connectedBody != _partner;
            if (!stale) return;
            Disconnect();
        }
        if (_connectedBody != null) TryConnect();
    }

    private void TryConnect()
    {
        if (_system == null || _connectedBody == null || _connectedBody.IsDestroyed || !IsActiveAndEnabled) return;
        RigidBody? own = SceneObject.GetComponent<RigidBody>();
        if (own?.Body == null || _connectedBody.Body == null || own == _connectedBody) return;
        // The transforms may have moved since the last step; the rest pose is the pose of now.
        own.SyncFromTransform(force: false);
        _connectedBody.SyncFromTransform(force: false);
        CreateConstraints(_system.World, own.Body, _connectedBody.Body, _constraints);
        _own = own;
        _partner = _connectedBody;
        _bodyA = own.Body;
        _bodyB = _connectedBody.Body;
        if (!_enableCollision)
        {
            own.JointPartners.Add(_partner);
            _partner.JointPartners.Add(own);
        }
    }

    private void Disconnect()
    {
        if (_constraints.Count == 0) return;
        World? world = _system?.World;
        for (int i = 0; i < _constraints.Count; i++)
        {
            Constraint c = _constraints[i];
            if (c.IsValid && world != null && !world.IsDisposed) world.Remove(c);
        }
        _constraints.Clear();
        if (_own != null && _partner != null)
        {
            _own.JointPartners.Remove(_partner);
            _partner.JointPartners.Remove(_own);
        }
        _own = _partner = null;
        _bodyA = _bodyB = null;
    }
}
