/*
 * Counts how often GroundChecker raises Grounded for a box body that falls, rests, is lifted away
 * or sits out of reach. Make builds the world, body, checker and counter; a test then calls
 * WaitGround, steps frames of 0.02 s and compares the count at chosen moments. A report needs a
 * slow body within the ray's reach that is still so once _upDuration has passed, and the tests
 * upset these conditions in turn.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine.Physics;

namespace Ragblade.Tests.Game.player;

public class GroundCheckerTests
{
    private sealed class Rig
    {
        public PhysicsWorld World = null!;
        public GroundChecker Checker = null!;
        public RigidBody Body = null!;
        public int Grounded;
    }

    /// <summary>A box body above a floor (top at y = 0) on layer 0; the checker's ray sees only layer 0.</summary>
    private static Rig Make(float height, float upDuration = 0.5f, float maxSpeed = 0.5f)
    {
        var rig = new Rig();
        SceneObject? box = null;
        rig.World = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            box = PhysicsWorld.Box("Body", new Vector3(0f, height, 0f), new Vector3(0.4f, 0.4f, 0.4f), body: true, layer: 3);
        });
        rig.Body = box!.GetComponent<RigidBody>()!;
        // _ignore holds the layers the ray can hit, here layer 0 with the floor; the body is on
        // layer 3, so the ray cannot find the body itself. A box 0.4 high resting on the floor has
        // its centre at 0.2, inside the 0.5 reach.
        rig.Checker = box.AddComponent<GroundChecker>()
            .Set("_maxVelocityForGrounded", maxSpeed)
            .Set("_minDistanceForGrounded", 0.5f)
            .Set("_upDuration", upDuration)
            .Set("_raycastBias", Vector3.Zero)
            .Set("_ignore", 1 << 0);
        // The body was created before the checker: take its rigid body as creation would.
        rig.Checker = SceneObject.Clone(rig.Checker);
        // The first box stands exactly where its clone does, so it has to go, and rig.Body must
        // then be read from the clone.
        SceneObject.Destroy(box);
        rig.Body = rig.Checker.GetComponent<RigidBody>()!;
        rig.Checker.Grounded += () => rig.Grounded++;
        rig.World.Frames(1);
        return rig;
    }

    [Fact]
    public void A_fallen_body_that_rests_reports_once_after_the_wait()
    {
        Rig rig = Make(height: 3f);
        rig.Checker.WaitGround();
        rig.World.Frames(20); // still falling
        Assert.Equal(0, rig.Grounded);
        rig.World.Frames(130); // lands, settles and waits
        Assert.Equal(1, rig.Grounded);
        rig.World.Frames(100);
        Assert.Equal(1, rig.Grounded);
    }

    [Fact]
    public void A_body_that_leaves_the_ground_during_the_wait_does_not_report_and_the_check_goes_on()
    {
        Rig rig = Make(height: 0.2f, upDuration: 0.5f);
        rig.World.Frames(20);
        rig.Checker.WaitGround();
        rig.World.Frames(10); // 0.2 s into the wait
        rig.Body.Transform.Position = new Vector3(0f, 5f, 0f);
        rig.Body.Velocity = Vector3.Zero;
        rig.World.Frames(5); // the wait ends while it is high in the air
        Assert.Equal(0, rig.Grounded);
        // 100 frames are 2 s, room for the fall and a new wait of 25 frames. A count of 1 shows
        // the broken wait added no report.
        rig.World.Frames(100); // falls back, rests, waits again
        Assert.Equal(1, rig.Grounded);
    }

    [Fact]
    public void Stopping_during_the_wait_ends_the_check_and_a_fast_or_high_body_never_reports()
    {
        Rig rig = Make(height: 0.2f);
        rig.World.Frames(20);
        rig.Checker.WaitGround();
        rig.World.Frames(10);
        rig.Checker.StopWaotGround();
        rig.World.Frames(60);
        Assert.Equal(0, rig.Grounded);

        Rig slow = Make(height: 0.2f, maxSpeed: 0f); // no speed is below 0
        slow.Checker.WaitGround();
        slow.World.Frames(80);
        Assert.Equal(0, slow.Grounded);
    }

    [Fact]
    public void A_body_resting_above_the_rays_reach_never_reports()
    {
        Rig rig = Make(height: 2f);
        // The shelf's top is at 1.3, so the box rests with its centre near 1.5, well beyond the
        // 0.5 reach to the floor. Layer 5 hides the shelf from the ray.
        PhysicsWorld.Box("Shelf", new Vector3(0f, 1.2f, 0f), new Vector3(2f, 0.2f, 2f), layer: 5);
        rig.Checker.WaitGround();
        rig.World.Frames(100);
        Assert.True(rig.Body.Transform.Position.Y > 1.2f);
        Assert.Equal(0, rig.Grounded);
    }
}
