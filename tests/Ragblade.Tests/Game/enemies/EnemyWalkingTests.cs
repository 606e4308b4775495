/*
 * Tests the enemy's walker by itself: patrols between points, walks to a single spot, and the
 * turning of the hand. Walker builds a rig with the hero out of sight and the level view not
 * started, so that fighting does not interfere. Movement is measured on the character controller's
 * capsule, frame by frame. Private fields are reached by name through Get and Set, so renaming one
 * breaks these tests at run time, not when compiling.
 */
using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.enemies;

public class EnemyWalkingTests
{
    // The hero far behind, so that no enemy notices him and the walker alone moves the body.
    private static readonly Vector3 FarSpawn = new(-14f, 0.05f, 0f);

    /// <summary>
    /// setUp runs on the clone while the level is being built, so patrol points and speed are in
    /// place before the test steps its first frame. Objects made in build join the same level.
    /// </summary>
    private static EnemyRig Walker(Vector3 at, Action<SimpleEnemyMovment> setUp, Action? build = null) =>
        new(new[] { at }, spawn: FarSpawn, setUp: e => setUp(e.GetComponent<SimpleEnemyMovment>()!), build: build, inPlay: false);

    /// <summary>
    /// Reads the transform the walker really moves, through its private controller field.
    /// </summary>
    private static Transform Capsule(SimpleEnemy enemy) =>
        ((CharacterController)enemy.GetComponent<SimpleEnemyMovment>()!.Get("_characterController")!).Transform;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_walker_patrols_back_and_forth_only_with_two_points_or_more(int points, bool walks)
    {
        Vector3[] all = { new(2f, 0f, 0f), new(5f, 0f, 0f) };
        // Adds the first points of the array: none, X 2 alone, or X 2 and X 5. The enemy starts at
        // X 3, between the two ends.
        var rig = Walker(new Vector3(3f, 0f, 0f), w => { for (int i = 0; i < points; i++) w.MovePoints.Add(all[i]); });
        Transform capsule = Capsule(rig.Enemies[0]);
        float startX = capsule.Position.X, minX = startX, maxX = startX;
        var turns = new List<float>();
        float lastX = startX, lastDir = 0f;
        for (int i = 0; i < 900; i++)
        {
            rig.Frames(1);
            float x = capsule.Position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            float dir = MathF.Sign(x - lastX);
            // A turn is a change of sign between two real moves. Steps under 0.001 are ignored
            // here and do not overwrite lastDir, so a pause is bridged: +0.03, 0, -0.03 counts as
            // one turn, noted at the third position.
            if (dir != 0f && lastDir != 0f && dir != lastDir && MathF.Abs(x - lastX) > 1e-3f) turns.Add(x);
            if (MathF.Abs(x - lastX) > 1e-3f) lastDir = dir;
            lastX = x;
        }
        if (!walks)
        {
            Assert.InRange(maxX - minX, 0f, 0.05f);
            // Even an explicit Move must not set off a patrol with fewer than two points.
            rig.Enemies[0].GetComponent<SimpleEnemyMovment>()!.Move();
            rig.Frames(60);
            Assert.InRange(capsule.Position.X, startX - 0.05f, startX + 0.05f);
            return;
        }
        // Reaches both ends (within the 0.1 at which a leg ends) and turns around at them, more than once.
        Assert.InRange(minX, 1.85f, 2.15f);
        Assert.InRange(maxX, 4.85f, 5.15f);
        // Three turns mean that one end was reached twice, so the patrol repeats and does not end
        // after a single round.
        Assert.True(turns.Count >= 3, $"turned at {string.Join(", ", turns)}");
        Assert.All(turns, x => Assert.True(MathF.Abs(x - 2f) < 0.2f || MathF.Abs(x - 5f) < 0.2f, $"turned at {x}"));
    }

    [Fact]
    public void Patrol_points_stored_at_another_height_are_walked_at_the_walkers_own_height()
    {
        var rig = Walker(new Vector3(3f, 0f, 0f), w => { w.MovePoints.Add(new Vector3(2f, 4f, 0f)); w.MovePoints.Add(new Vector3(5f, -3f, 0f)); });
        Transform capsule = Capsule(rig.Enemies[0]);
        float y = capsule.Position.Y, maxX = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            rig.Frames(1);
            // The points lie at heights 4 and -3, so a walker steering for them in full would
            // leave this band of 0.1 at once. Reaching X 5 below shows that the height gap does
            // not hold up the leg either.
            Assert.InRange(capsule.Position.Y, y - 0.1f, y + 0.1f);
            maxX = MathF.Max(maxX, capsule.Position.X);
        }
        Assert.InRange(maxX, 4.85f, 5.15f);
    }

    [Fact]
    public void A_walk_to_a_spot_lets_go_of_the_body_normalizer_and_arrives()
    {
        SceneObject? spot = null;
        var rig = Walker(new Vector3(2f, 0f, 0f), _ => { }, build: () =>
        {
            spot = SceneObject.Create("Spot");
            spot.Transform.Position = new Vector3(6f, 0f, 0f);
        });
        SimpleEnemy enemy = rig.Enemies[0];
        var walker = enemy.GetComponent<SimpleEnemyMovment>()!;
        var normalizer = (BodyNormalizer)walker.Get("_bodyNormalizer")!;
        // Gives the normalizer time to connect, so that the change made by MoveAt can be seen.
        rig.Frames(10);
        Assert.True((bool)normalizer.Get("_isConnected")!);
        walker.MoveAt(spot!.Transform);
        // Checked with no frame in between: the body must be released within MoveAt itself, and
        // taken back within Stop in the same way.
        Assert.False((bool)normalizer.Get("_isConnected")!);
        Transform capsule = Capsule(enemy);
        rig.Frames(300);
        Assert.InRange(capsule.Position.X, 5.85f, 6.1f);
        walker.Stop();
        Assert.True((bool)normalizer.Get("_isConnected")!);
    }

    [Theory]
    [InlineData(1.6f)]
    [InlineData(250f)] // several units per step: more than the whole way
    public void A_walk_ends_on_its_destination_whatever_the_speed(float speed)
    {
        SceneObject? spot = null;
        // At 250 units per second a step of 0.02 s covers 5 units, while the spot is only 3 away,
        // so the last step has to be cut to the distance left.
        var rig = Walker(new Vector3(2f, 0f, 0f), w => w.Set("_moveSpeed", speed), build: () =>
        {
            spot = SceneObject.Create("Spot");
            spot.Transform.Position = new Vector3(5f, 0f, 0f);
        });
        var walker = rig.Enemies[0].GetComponent<SimpleEnemyMovment>()!;
        Transform capsule = Capsule(rig.Enemies[0]);
        rig.Frames(5);
        walker.MoveAt(spot!.Transform);
        // Tracks the furthest X over the whole walk, since an overshoot that was corrected later
        // would not show in the final position.
        float furthest = float.MinValue;
        for (int k = 0; k < 240; k++)
        {
            rig.Frames(1);
            furthest = MathF.Max(furthest, capsule.Position.X);
        }
        // Never past the spot: a step longer than what is left would swing about it for ever.
        Assert.InRange(furthest, 4.85f, 5.05f);
        float x = capsule.Position.X;
        Assert.InRange(x, 4.85f, 5.1f);
        // Standing still: the leg is over, not swinging about its end.
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            Assert.InRange(capsule.Position.X, x - 0.01f, x + 0.01f);
        }
    }

    [Fact]
    public void A_destination_closer_than_a_tenth_ends_the_walk_at_once()
    {
        SceneObject? spot = null;
        var rig = Walker(new Vector3(2f, 0f, 0f), _ => { }, build: () => spot = SceneObject.Create("Spot"));
        var walker = rig.Enemies[0].GetComponent<SimpleEnemyMovment>()!;
        Transform capsule = Capsule(rig.Enemies[0]);
        rig.Frames(5);
        // Placed after the body has settled, because the gap is measured from where the capsule
        // really stands. 0.05 is inside the 0.1 at which a leg ends.
        spot!.Transform.Position = capsule.Position + new Vector3(0.05f, 0f, 0f);
        float x = capsule.Position.X;
        walker.MoveAt(spot.Transform);
        rig.Frames(120);
        // The tolerance of 0.01 is smaller than the gap of 0.05, so a walker that closed the gap
        // would fail as well.
        Assert.InRange(capsule.Position.X, x - 0.01f, x + 0.01f);
    }

    [Fact]
    public void The_hand_turns_to_its_fight_pose()
    {
        EnemyHandRotater? made = null;
        var rig = Walker(new Vector3(2f, 0f, 0f), _ => { }, build: () => made = SceneObject.Create("Hand").AddComponent<EnemyHandRotater>()
            .Set("_idleRotation", new Vector3(0f, 0f, 0f))
            .Set("_walkRotation", new Vector3(0f, 30f, 0f))
            .Set("_fightRotation", new Vector3(70f, 0f, 0f)));
        EnemyHandRotater hand = made!;
        hand.SetState(HandRotateState.Fight);
        rig.Frames(5);
        // After 5 frames the hand must still be more than 5 degrees short of the pose, and 30
        // frames later within half a degree. Together the two checks demand a gradual turn that
        // finishes.
        Assert.True(Rotation.Angle(hand.Transform.LocalRotation, Rotation.Euler(70f, 0f, 0f)) > 5f, "a turn, not a jump");
        rig.Frames(30);
        Assert.True(Rotation.Angle(hand.Transform.LocalRotation, Rotation.Euler(70f, 0f, 0f)) < 0.5f);
        // Starts from the fight pose, so this turn has to undo the 70 degrees about X as well as
        // add the 30 about Y.
        hand.SetState(HandRotateState.Walk);
        rig.Frames(30);
        Assert.True(Rotation.Angle(hand.Transform.LocalRotation, Rotation.Euler(0f, 30f, 0f)) < 0.5f);
    }
}
