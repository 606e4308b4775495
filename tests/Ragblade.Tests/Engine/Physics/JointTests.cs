/*
 * Checks that joints hold bodies together, keep to their limits, let go when told to, and survive
 * a change of the bodies' shapes. The character joint tests start from Hanging, which sets up a
 * holder, an arm and a joint but leaves them unconnected. Setting ConnectedBody is what takes the
 * current pose as rest, so the bodies must be in place before it. The tests then run frames and
 * measure how far the arm's top strays from the holder, or how far the arm swings.
 */
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class JointTests
{
    // A kinematic holder with a character joint, and an arm hanging beside it.
    private static PhysicsWorld Hanging(out SceneObject holder, out SceneObject arm, out CharacterJoint joint, float swing = 30f)
    {
        // A lambda cannot capture out parameters, so these locals carry the objects out of the
        // callback. They are filled by the time the PhysicsWorld constructor returns.
        SceneObject? h = null, a = null;
        CharacterJoint? j = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            h = SceneObject.Create("Holder");
            h.Transform.Position = new Vector3(0f, 5f, 0f);
            // Being kinematic, the holder stays at its height while the arm's weight pulls at the
            // joint.
            RigidBody.AddTo(h)!.IsKinematic = true;
            j = h.AddComponent<CharacterJoint>();
            // The axis points down along the arm, so the swing limits are measured from the arm
            // hanging straight.
            j.Axis = new Vector3(0f, -1f, 0f);
            j.Swing1Limit = swing;
            j.Swing2Limit = swing;
            // The arm is 1 unit long with its centre at 4.5, so its top is at 5, right at the
            // holder. Nothing holds it until the caller connects the joint.
            a = PhysicsWorld.Box("Arm", new Vector3(0f, 4.5f, 0f), new Vector3(0.2f, 1f, 0.2f), body: true, mass: 3f);
        });
        holder = h!; arm = a!; joint = j!;
        return world;
    }

    [Fact]
    public void A_character_joint_holds_its_connected_body_and_lets_go_when_disconnected()
    {
        var world = Hanging(out SceneObject holder, out SceneObject arm, out CharacterJoint joint);
        var armBody = arm.GetComponent<RigidBody>()!;
        joint.ConnectedBody = armBody;
        Assert.True(joint.IsConnected);
        // A sideways push, so that the joint is tested on a swinging arm and not just on a hanging
        // one.
        armBody.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        world.Frames(150);
        // The arm's top stays at the joint within a few millimetres.
        Vector3 top = arm.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.True(Vector3.Distance(top, holder.Transform.Position) < 0.02f, $"joint separated: {top}");
        PhysicsWorld.AssertFinite(arm.Transform.Position);

        // Setting the connected body to null frees the arm, which then drops about 4 units.
        joint.ConnectedBody = null;
        Assert.False(joint.IsConnected);
        world.Frames(100);
        Assert.InRange(arm.Transform.Position.Y, 0f, 1f); // fell to the ground
    }

    [Fact]
    public void A_swing_stays_within_the_limit()
    {
        var world = Hanging(out SceneObject holder, out SceneObject arm, out CharacterJoint joint, swing: 20f);
        var armBody = arm.GetComponent<RigidBody>()!;
        joint.ConnectedBody = armBody;
        // The widest angle of the whole run is kept, because the arm swings back and its angle at
        // the end would say little.
        float widest = 0f;
        armBody.AddForce(new Vector3(6f, 0f, 0f), ForceMode.VelocityChange);
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            // The arm's up direction is turned round to point along the arm away from the joint,
            // so hanging straight down gives 0 degrees.
            widest = MathF.Max(widest, Vec.Angle(-Vector3.UnitY, arm.Transform.Up * -1f));
        }
        // The lower bound matters too: an arm that barely moved would otherwise pass without ever
        // coming near its limit.
        Assert.InRange(widest, 10f, 24f); // it swings, but not past 20 degrees (a little give allowed)
    }

    [Fact]
    public void Connecting_takes_the_current_pose_as_rest_and_jointed_bodies_do_not_collide()
    {
        var world = Hanging(out SceneObject holder, out SceneObject arm, out CharacterJoint joint);
        var armBody = arm.GetComponent<RigidBody>()!;
        // Were the two to collide, this sphere would push the arm away from the joint, well beyond
        // the 0.05 allowed at the end.
        holder.AddComponent<SphereCollider>().Radius = 0.3f; // overlaps the arm's top
        world.Frames(1);
        // Move the holder, then connect: the arm is held where it is now relative to the holder.
        holder.Transform.Position = new Vector3(2f, 5f, 0f);
        // The arm has been free for a frame, so it is put back under the holder before connecting.
        // Connected any earlier, the joint would take another pose as its rest.
        arm.Transform.Position = new Vector3(2f, 4.5f, 0f);
        joint.ConnectedBody = armBody;
        world.Frames(50);
        Assert.True(Vector3.Distance(arm.Transform.Position, new Vector3(2f, 4.5f, 0f)) < 0.05f, $"{arm.Transform.Position}");
    }

    [Fact]
    public void A_fixed_joint_keeps_the_relative_pose()
    {
        SceneObject? a = null, b = null;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            a = PhysicsWorld.Box("A", new Vector3(0f, 3f, 0f), Vector3.One, body: true);
            b = PhysicsWorld.Box("B", new Vector3(1f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
            // Connected while the scene is built, so the rest pose is the one the boxes are made
            // in: B one unit along A's X axis, with a gap of 0.25 between their faces.
            a.AddComponent<FixedJoint>().ConnectedBody = b.GetComponent<RigidBody>();
        });
        world.Frames(200);
        // Measured in A's own space, so the fall, the landing and any turning of the pair as a
        // whole drop out, and only a shift between the two remains.
        Vector3 local = a!.Transform.InverseTransformPoint(b!.Transform.Position);
        Assert.True(Vector3.Distance(local, new Vector3(1f, 0f, 0f)) < 0.03f, $"{local}");
    }
    [Theory]
    // which body holds the joint component, and whether the side box starts on (then goes off) or off (then on)
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_collider_switched_on_a_jointed_body_leaves_the_joint_holding_the_same_point(bool jointOnArm, bool startsOn)
    {
        var world = Hanging(out SceneObject holder, out SceneObject arm, out CharacterJoint joint);
        var armBody = arm.GetComponent<RigidBody>()!;
        // A box out to one side of the arm, as a blade is to a hand: switching it moves the arm's centre of mass.
        SceneObject side = SceneObject.Create("Side");
        // Parented without keeping its world place, then set in the arm's space: the box reaches
        // from 0.1 to 1.1 along X and so starts at the arm's side face.
        side.Transform.SetParent(arm.Transform, keepWorld: false);
        side.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        var sideBox = side.AddComponent<BoxCollider>();
        sideBox.Size = new Vector3(1f, 0.2f, 0.2f);
        sideBox.Enabled = startsOn;
        if (jointOnArm)
        {
            // The same joint made from the other end. Its anchor is the arm's top in the arm's
            // space, which is where the holder is, so both variants must hold the same point. The
            // joint from Hanging then stays unconnected.
            var own = arm.AddComponent<CharacterJoint>();
            own.Axis = new Vector3(0f, -1f, 0f);
            own.Swing1Limit = own.Swing2Limit = 30f;
            own.Anchor = new Vector3(0f, 0.5f, 0f);
            own.ConnectedBody = holder.GetComponent<RigidBody>();
        }
        else joint.ConnectedBody = armBody;
        world.Frames(30);
        // Has to be read before the switch, as it is the value that the check at the end compares
        // with.
        Vector3 centerBefore = armBody.CenterOfMass;
        sideBox.Enabled = !startsOn;
        float farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1);
            Vector3 top = arm.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            // Keeps the largest gap of all frames, so a jolt right after the switch counts even if
            // the joint pulls the arm back later.
            farthest = MathF.Max(farthest, Vector3.Distance(top, holder.Transform.Position));
            PhysicsWorld.AssertFinite(arm.Transform.Position);
        }
        // Makes sure that the switch really shifted the centre of mass; without that shift, the
        // check on the joint below would prove nothing.
        Assert.True(Vector3.Distance(armBody.CenterOfMass, centerBefore) > 0.2f, $"the side box did not move the centre of mass: {centerBefore} to {armBody.CenterOfMass}");
        Assert.True(farthest < 0.02f, $"the arm's top left the joint by {farthest:0.000} m");
    }
}
