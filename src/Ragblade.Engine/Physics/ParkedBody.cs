using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The simulation body of a rigid body or static collider that is out of the world (disabled, or its object
/// inactive), kept to be put back as it is, so a pooled object comes and goes without making a body.
/// While kept it has no shape and no joint (nothing meets it and no query finds it) and holds still,
/// weightless and awake: when it is put back it is awake as a body just made is, so its first step
/// already meets what it overlaps, sleeping bodies included. A body that is not awake by then (kept and
/// put back before a step ran) is not used: a new one is made, as before.
/// </summary>
internal struct ParkedBody
{
    private JBody? _body;
    private PhysicsSystem? _system;
    private TimeSpan _sleepAfter;

    public readonly bool IsEmpty => _body == null;

    /// <summary>Keeps <paramref name="body"/>, whose shapes and constraints are already taken off.</summary>
    public void Keep(PhysicsSystem system, JBody body)
    {
        Drop();
        _sleepAfter = body.DeactivationTime;
        body.MotionType = MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        body.EnableCcd = false;
        body.Tag = null;
        body.DeactivationTime = TimeSpan.MaxValue;
        body.SetActivationState(true);
        _body = body;
        _system = system;
    }

    /// <summary>The kept body, awake and with its own sleep time again, or null when there is none to use.</summary>
    public JBody? Take(PhysicsSystem system)
    {
        JBody? body = _body;
        if (body == null) return null;
        if (_system != system || !body.IsValid || !body.IsActive)
        {
            Drop();
            return null;
        }
        _body = null;
        _system = null;
        body.DeactivationTime = _sleepAfter;
        // Its sleep timer starts again, as a new body's does.
        body.SetActivationState(true);
        return body;
    }

    /// <summary>The kept body leaves the world for good (its owner is destroyed, or it is not to be used).</summary>
    public void Drop()
    {
        JBody? body = _body;
        PhysicsSystem? system = _system;
        _body = null;
        _system = null;
        if (body != null) system?.RemoveParked(body);
    }
}
