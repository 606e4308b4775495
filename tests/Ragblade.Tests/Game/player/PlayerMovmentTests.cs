using System.Numerics;
using Effects;
using Pools;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Game.player;

public class PlayerMovmentTests
{
    private static SwordJoint SwordOf(PlayerMovmentRig rig) => (SwordJoint)rig.Movment.Get("_swordJoint")!;

    /// <summary>
    /// Frames a flight, returning the closest approach to the target of the joint body and of the capsule that
    /// carries the hero's body (in flight, while it chases the joint body), and how far the joint body strayed
    /// from the target's depth while the flight lasted.
    /// </summary>
    private static (float joint, float body, int jointFrame, int bodyFrame, float depth) Follow(PlayerMovmentRig rig, Vector3 target, int frames)
    {
        float bestJoint = float.MaxValue, bestBody = float.MaxValue, depth = 0f;
        int jointFrame = -1, bodyFrame = -1;
        for (int i = 0; i < frames; i++)
        {
            rig.Frames(1);
            float j = Vector3.Distance(rig.Joint.Position, target), b = Vector3.Distance(rig.Hero.BodyNormolizer!.Transform.Position, target);
            if (j < bestJoint) { bestJoint = j; jointFrame = i; }
            if (b < bestBody && rig.Movment.InFly) { bestBody = b; bodyFrame = i; }
            if (rig.Movment.InFly) depth = MathF.Max(depth, MathF.Abs(rig.Joint.Position.Z - target.Z));
        }
        return (bestJoint, bestBody, jointFrame, bodyFrame, depth);
    }

    [Theory]
    [InlineData(4f, 3f)]
    [InlineData(-3f, 3.5f)]
    [InlineData(1.5f, 5f)]
    public void A_release_flings_the_joint_body_to_the_aimed_point_and_the_body_arrives_after_it(float x, float y)
    {
        var rig = new PlayerMovmentRig();
        Vector3 start = rig.Hero.Transform.Position;
        Vector3 target = rig.Fling(new Vector2(x, y));
        Assert.True(Vector2.Distance(new Vector2(start.X + x, start.Y + y), new Vector2(target.X, target.Y)) < 0.15f, $"start {start} target {target}");
        Assert.True(rig.Movment.InFly);

        var (joint, body, jointFrame, bodyFrame, depth) = Follow(rig, target, 60);
        Assert.True(joint < 0.5f, $"the joint body came within {joint} of the target");
        Assert.True(body < 0.5f, $"the body's capsule came within {body} of the target");
        Assert.True(bodyFrame >= jointFrame, $"the body arrived at frame {bodyFrame}, the joint body at {jointFrame}");
        Assert.True(depth < 1e-3f, $"the joint body left the hero's depth by {depth} in flight"); // the flight keeps the hero's depth
    }

    [Fact]
    public void An_obstacle_on_the_aim_stops_the_target_short_of_it_and_the_flight_there()
    {
        // The wall's near face is 3.5 right of the hero; the drag asks for 6.
        var rig = new PlayerMovmentRig(() => PlayerMovmentRig.Box("Wall", new Vector3(4f, 3f, 0f), new Vector3(1f, 6f, 6f)));
        float face = 3.5f;
        Vector3 target = rig.Fling(new Vector2(6f, 0.6f));
        Assert.InRange(target.X, face - 0.6f, face - 0.19f);
        var (joint, _, _, _, _) = Follow(rig, target, 40);
        Assert.True(joint < 0.5f, $"the joint body came within {joint} of the target");
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            Assert.True(rig.Joint.Position.X < face, $"the joint body went through the wall: {rig.Joint.Position}");
        }
    }

    [Fact]
    public void An_aim_shorter_than_the_minimum_does_not_launch_and_the_first_fling_starts_the_level_once_before_flying()
    {
        var rig = new PlayerMovmentRig();
        Vector3 jointAt = rig.Joint.Position;
        float shortAim = PlayerMovmentRig.Settings.MinDistance * 0.5f;
        rig.Fling(new Vector2(shortAim, 0f));
        rig.Frames(10);
        Assert.Empty(rig.Events);
        Assert.False(rig.Movment.InFly);
        Assert.False(rig.Movment.IsGrounded); // cleared by any release
        Assert.True(Vector3.Distance(jointAt, rig.Joint.Position) < 0.01f);

        rig.Fling(new Vector2(3f, 3f));
        Assert.Equal(new[] { "LevelStarted", "StartFly" }, rig.Events);
        rig.Frames(20);
        rig.Fling(new Vector2(2f, 2f));
        Assert.Equal(1, rig.Count("LevelStarted"));
        Assert.Equal(2, rig.Count("StartFly"));
    }

    [Fact]
    public void The_sword_biting_into_a_wall_throws_sparks_where_it_sticks()
    {
        Pool sparks = null!;
        var rig = new PlayerMovmentRig(() =>
        {
            PlayerMovmentRig.Box("Wall", new Vector3(5f, 3f, 0f), new Vector3(1f, 6f, 6f));
            sparks = SceneObject.Create("Sparks Pool").AddComponent<Pool>()
                .Set("_element", HeroRig.Library.FindTemplate("Sparks Effect")).Set("_startPoolSize", 1);
            SceneObject.Create("Effects").AddComponent<GameEfectsManager>().Set("_sparksPool", sparks);
        });
        var effect = (SimpleEffect)((List<IPoolElement>)sparks.Get("_poolElements")!)[0];
        Assert.False(effect.IsHandedOut);
        rig.Fling(new Vector2(6f, 0.8f));
        for (int i = 0; i < 60 && !SwordOf(rig).Connected; i++) rig.Frames(1);
        Assert.True(SwordOf(rig).Connected);
        rig.Frames(1);
        Assert.True(effect.IsHandedOut);
        Assert.True(Vector3.Distance(SwordOf(rig).Transform.Position, effect.Transform.Position) < 0.05f);
        Assert.True(effect.GetComponent<ParticleEffect>()!.ParticleCount > 0);
    }

    [Fact]
    public void A_strike_ends_the_flight_limp_then_sticks_the_sword_and_a_new_press_pulls_it_out()
    {
        var rig = new PlayerMovmentRig(() => PlayerMovmentRig.Box("Wall", new Vector3(5f, 3f, 0f), new Vector3(1f, 6f, 6f)));
        // Aimed high enough on the wall that the hero, held by the grip, hangs with his feet off the ground.
        rig.Fling(new Vector2(6f, 1.6f));
        for (int i = 0; i < 60 && rig.Movment.InFly; i++) rig.Frames(1);
        Assert.Equal(new[] { "LevelStarted", "StartFly", "Ragdolled", "WaitGround", "SwordConnected" }, rig.Events);
        Assert.True(SwordOf(rig).Connected);
        Assert.Equal(RagdollMode.FullRagdoll, rig.Ragdoll.RagdollMode);

        rig.Frames(60);
        Assert.True(rig.Hero.Transform.Position.Y > 0.6f, $"the hero hangs from the sword: {rig.Hero.Transform.Position}");
        rig.PressAndDrag(Vector2.Zero, steps: 1);
        Assert.Equal("SwordDisconnected", rig.Events[^1]);
        Assert.False(SwordOf(rig).Connected);
        Assert.Equal(RagdollMode.ActiveRagdoll, rig.Ragdoll.RagdollMode);
    }

    [Theory]
    [InlineData(1.0f, 1.5f, false)] // met inside the grace time: the flight goes on
    [InlineData(6.0f, 2.2f, true)]  // met after it: the flight ends
    public void A_bone_touch_ends_the_flight_only_after_the_grace_time(float distance, float height, bool ends)
    {
        // A thin bar across the flight that the aim looks through, at the flying body's chest height.
        var rig = new PlayerMovmentRig(() => PlayerMovmentRig.Box("Bar", new Vector3(distance, height, 0f), new Vector3(0.1f, 0.1f, 4f), PlayerMovmentRig.SeeThroughLayer));
        rig.Fling(new Vector2(9f, 1.2f));
        // Until the body is well past the bar, or the flight has ended; open ground ends it only later.
        rig.Host.RunUntil(() => !rig.Movment.InFly || rig.Hero.BodyNormolizer!.Transform.Position.X > distance + 0.6f, 30);
        Assert.Equal(ends, rig.Count("Ragdolled") == 1);
        Assert.Equal(!ends, rig.Movment.InFly);
        Assert.Equal(0, rig.Count("SwordConnected"));
    }

    [Fact]
    public void A_sword_strike_inside_its_grace_time_is_ignored()
    {
        // A wall so close that the blade reaches it before the strike grace is over.
        var rig = new PlayerMovmentRig(() => PlayerMovmentRig.Box("Wall", new Vector3(2.1f, 3f, 0f), new Vector3(1f, 6f, 4f)));
        var strikes = new List<float>();
        SwordOf(rig).CollisionEnter += () => strikes.Add(Time.TimeSinceStart);
        float launch = 0f;
        rig.Movment.StartFly += () => launch = Time.TimeSinceStart;
        rig.Fling(new Vector2(9f, 1.2f));
        // Up to the first strike: a later one, after the grace, may stick the sword.
        rig.Host.RunUntil(() => strikes.Count > 0, 12);
        Assert.NotEmpty(strikes);
        Assert.True(strikes[0] - launch < 0.1f, $"the wall was met {strikes[0] - launch} s after the launch");
        Assert.Equal(0, rig.Count("SwordConnected"));
        Assert.False(SwordOf(rig).Connected);
    }

    [Fact]
    public void After_a_crash_the_limp_body_settles_and_the_hero_gets_up()
    {
        // A low fence the flight's feet catch while the sword, held high ahead, passes over it.
        var rig = new PlayerMovmentRig(() => PlayerMovmentRig.Box("Fence", new Vector3(3f, 0.95f, 0f), new Vector3(0.4f, 1.9f, 4f), PlayerMovmentRig.SeeThroughLayer));
        rig.Fling(new Vector2(6f, 0.3f));
        Assert.True(rig.Host.RunUntil(() => rig.Count("Ragdolled") > 0, 300), string.Join(",", rig.Events));
        Assert.Equal(0, rig.Count("SwordConnected"));
        Assert.Equal(RagdollMode.FullRagdoll, rig.Ragdoll.RagdollMode);
        Assert.Equal("WaitGround", rig.Events[^1]);
        Assert.True(rig.Host.RunUntil(() => rig.Count("Animated") > 0, 600), string.Join(",", rig.Events));
        Assert.Equal(RagdollMode.Static, rig.Ragdoll.RagdollMode);
        Assert.True(rig.Movment.IsGrounded);
        rig.Frames(8); // 0.1 s later it stands as an active ragdoll again
        Assert.Equal(RagdollMode.ActiveRagdoll, rig.Ragdoll.RagdollMode);
        rig.Frames(90);
        Assert.True(rig.Hero.Transform.Position.Y > 0.7f, $"the hero stands: {rig.Hero.Transform.Position}");
    }

    [Fact]
    public void Aiming_in_the_air_slows_time_and_the_release_brings_it_back()
    {
        var rig = new PlayerMovmentRig();
        rig.PressAndDrag(new Vector2(10f, 10f), steps: 1);
        rig.Frames(20);
        Assert.Equal(1f, Time.TimeScale); // standing: no slow motion
        rig.Release(new Vector2(10f, 10f));

        rig.Fling(new Vector2(2f, 5f));
        rig.Frames(5);
        Assert.True(rig.Movment.InFly);
        rig.PressAndDrag(new Vector2(30f, 0f), steps: 1);
        rig.Frames(20);
        Assert.Equal(PlayerMovmentRig.Settings.AimTimeScale, Time.TimeScale, 3);
        Assert.False(rig.Movment.InFly);
        rig.Release(new Vector2(30f, 0f));
        rig.Frames(3);
        Assert.Equal(1f, Time.TimeScale, 3);
    }

    [Fact]
    public void The_press_is_seen_in_its_own_frame_and_the_release_moves_the_joint_body_in_the_next_physics_step()
    {
        var rig = new PlayerMovmentRig();
        var pressFrames = new List<int>();
        rig.Aim.TapDownPoint += _ => pressFrames.Add(rig.Host.FramesRun);
        int pressFrame = rig.Host.FramesRun;
        rig.Host.PressPointer(PlayerMovmentRig.PressPoint);
        rig.Frames(1);
        Assert.Equal(new[] { pressFrame }, pressFrames);
        Vector2 drag = new Vector2(3f, 3f) * PlayerMovmentRig.PixelsPerUnit;
        rig.Host.MovePointer(PlayerMovmentRig.PressPoint + drag);
        rig.Frames(1);

        var probe = SceneObject.Create("Step Probe").AddComponent<StepProbe>();
        probe.Body = rig.Joint;
        rig.Host.ReleasePointer(PlayerMovmentRig.PressPoint + drag);
        rig.Frames(1);
        Assert.True(rig.Movment.InFly);
        probe.Positions.Clear();
        while (probe.Positions.Count < 2) rig.Frames(1);
        // The first step after the release starts from the launch point and moves the joint body at flight speed.
        float moved = Vector3.Distance(probe.Positions[0], probe.Positions[1]);
        float expected = PlayerMovmentRig.Settings.MoveSpeed * Time.PhysicsStepLength * Time.PhysicsStepLength;
        Assert.Equal(expected, moved, 2);
    }
}

/// <summary>Records a body's position at the start of each physics step, before the simulation moves it.</summary>
internal sealed class StepProbe : Component
{
    public RigidBody? Body;
    public readonly List<Vector3> Positions = new();
    protected internal override void OnPhysicsStep() { if (Body != null) Positions.Add(Body.Position); }
}
