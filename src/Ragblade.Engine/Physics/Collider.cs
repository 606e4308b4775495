using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It joins the nearest enabled <see cref="RigidBody"/> on its object
/// or above it as part of one compound body; without one it is static and follows its transform.
/// Disabling it (or deactivating its object) takes it out of the world without any contact end.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private Vector3 _center;
    [Serialized] private bool _isTrigger;

    // Runtime state; reset in OnCreate because cloning copies every field.
    internal int Id = -1;
    internal ColliderShape? Shape;
    internal RigidBody? Owner;
    internal JBody? StaticBody;
    internal PhysicsSystem? Simulation;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Quaternion AxisRotation = Quaternion.Identity;
    // Kept while out of the world, so coming back (a pooled object) makes no new shape or static body.
    internal ColliderShape? SpareShape;
    internal ParkedBody SpareStatic;
    internal PhysicsSystem? SpareOf;
    /// <summary>A size changed since the shape was made: the next one is new.</summary>
    internal bool ShapeStale;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            Guard(value, nameof(Center));
            _center = value;
            Replace();
        }
    }

    /// <summary>A trigger volume reports overlaps but never pushes; may be switched at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Taking the shape off its body and back drops the contacts the solver keeps between steps.
            Replace();
        }
    }

    /// <summary>The body this collider is part of; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Id >= 0;

    /// <summary>The shape at the origin of the collider's space, sized with the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation, out float volume);

    /// <summary>Controllers never join a rigid body.</summary>
    internal virtual bool CanJoinBody => true;

    protected internal override void OnCreate()
    {
        Id = -1;
        Shape = null;
        Owner = null;
        StaticBody = null;
        Simulation = null;
        SpareShape = null;
        SpareStatic = default;
        SpareOf = null;
        ShapeStale = false;
    }

    protected internal override void OnEnable() => PhysicsSystem.Current?.AddCollider(this);

    protected internal override void OnDisable() => Simulation?.RemoveCollider(this);

    protected internal override void OnDestroyed()
    {
        SpareStatic.Drop();
        SpareShape = null;
        SpareOf = null;
    }

    /// <summary>Sizes changed: a new shape in place of the old one, keeping the collider's contacts.</summary>
    protected void Rebuild()
    {
        ShapeStale = true;
        Simulation?.RebuildCollider(this);
    }

    /// <summary>The shape is placed or flagged anew on its body (same sizes), keeping the collider's contacts.</summary>
    private void Replace() => Simulation?.RebuildCollider(this);

    protected static void Guard(Vector3 v, string what)
    {
        if (!Math.Vec.IsFinite(v)) throw new ArgumentException($"Non-finite {what} {v}.");
    }

    protected static void Guard(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"Non-finite {what} {v}.");
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
