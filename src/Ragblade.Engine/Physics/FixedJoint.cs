using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>Holds the connected body rigidly in the pose it had relative to this one when connected.</summary>
public sealed class FixedJoint : Joint
{
    protected override void CreateConstraints(World world, JBody own, JBody connected, List<Constraint> into)
    {
        var ball = world.CreateConstraint<BallSocket>(own, connected);
        ball.Initialize(WorldAnchor);
        into.Add(ball);
        var angle = world.CreateConstraint<FixedAngle>(own, connected);
        angle.Initialize();
        into.Add(angle);
    }
}
