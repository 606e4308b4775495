using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Ragblade.Engine.Math;
using Ragblade.Engine.Serialization;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A ball and socket at <see cref="Joint.Anchor"/> that lets the connected body swing within a cone around
/// <see cref="Axis"/> (the larger of the two swing limits) and twist about it between the twist limits,
/// all measured from the pose at connection. Limits are in degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Serialized] private Vector3 _axis = Vector3.UnitX;
    [Serialized] private float _lowTwistLimit = -20f;
    [Serialized] private float _highTwistLimit = 70f;
    [Serialized] private float _swing1Limit = 40f;
    [Serialized] private float _swing2Limit = 40f;

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis { get => _axis; set => _axis = value; }
    public float LowTwistLimit { get => _lowTwistLimit; set => _lowTwistLimit = value; }
    public float HighTwistLimit { get => _highTwistLimit; set => _highTwistLimit = value; }
    public float Swing1Limit { get => _swing1Limit; set => _swing1Limit = value; }
    public float Swing2Limit { get => _swing2Limit; set => _swing2Limit = value; }

    protected override void CreateConstraints(World world, JBody own, JBody connected, List<Constraint> into)
    {
        Vector3 anchor = WorldAnchor;
        Vector3 axis = Vec.Normalized(Transform.TransformDirection(_axis));
        if (axis == Vector3.Zero) axis = Transform.Right;

        var ball = world.CreateConstraint<BallSocket>(own, connected);
        ball.Initialize(anchor);
        into.Add(ball);

        float swing = System.Math.Clamp(MathF.Max(MathF.Abs(_swing1Limit), MathF.Abs(_swing2Limit)), 0.5f, 179.5f);
        var cone = world.CreateConstraint<ConeLimit>(own, connected);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        into.Add(cone);

        float low = System.Math.Clamp(MathF.Min(_lowTwistLimit, _highTwistLimit), -179.5f, 179.5f);
        float high = System.Math.Clamp(MathF.Max(_lowTwistLimit, _highTwistLimit), -179.5f, 179.5f);
        var twist = world.CreateConstraint<TwistAngle>(own, connected);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        into.Add(twist);
    }
}
