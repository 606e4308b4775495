/*
 * Checks the camera rig's following, clamping, framing and area limits against a live scene,
 * without loading game content. Build makes a fresh world, rig object, camera and five child
 * points, and writes the controller's private fields by name through GameRun. Each test then sets
 * targets or states and steps the world a counted number of frames, so expected positions can be
 * worked out by hand. The scene systems and the controller's fields are put in place before the
 * first frame runs. Tests on limits also depend on IsClamped, which is off after Build.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;
using Ragblade.Tests.Engine.Physics;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.camera;

/// <summary>A camera rig with its five framing points, stepped once per 1/60 s frame.</summary>
public class CameraRigTests
{
    /// <summary>
    /// Used as both the frame time and the physics step, so one call of Frames(1) moves the rig by
    /// one step, and a rate r covers r / 60 of a gap.
    /// </summary>
    private const float Step = 1f / 60f;
    private const float Duration = 0.25f;

    /// <summary>
    /// Keeps the handles a test needs after Build; the null! fields are filled there before the rig
    /// is returned, so create one only through Build.
    /// </summary>
    private sealed class Rig
    {
        public PhysicsWorld World = null!;
        public CameraContolller Controller = null!;
        public Camera Camera = null!;
        public Transform Target = null!;
        public Transform Default = null!, MainMenu = null!, Finish = null!, Fly = null!, Far = null!;

        public void Frames(int n) => World.Frames(n);
        public Transform CameraTransform => Camera.Transform;
    }

    /// <summary>
    /// The follows argument lands in the field _fixed, so true means that the rig follows its
    /// target. Speeds are rates per second: 6 closes a tenth of the gap per step, 10 a sixth. The
    /// object and the target both start at the origin, so the single frame run here leaves the rig
    /// at zero.
    /// </summary>
    private static Rig Build(bool follows = true, float speed = 6f, float clampSpeed = 10f)
    {
        var rig = new Rig { World = new PhysicsWorld(frameTime: Step, step: Step) };
        SceneObject systems = SceneObject.Create("Level Systems");
        systems.AddComponent<LevelController>();
        systems.AddComponent<LateUpdateNotifier>();

        SceneObject rigObject = SceneObject.Create("Camera Rig");
        rig.Camera = SceneObject.Create("Main Camera", rigObject.Transform).AddComponent<Camera>();
        rig.Camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        rig.Default = Point(rigObject, "Default", new Vector3(0f, 1f, -20f), new Vector3(4f, 0f, 0f));
        rig.MainMenu = Point(rigObject, "Main Menu", new Vector3(0f, 1f, -12f), new Vector3(2f, 0f, 0f));
        rig.Finish = Point(rigObject, "Finish", new Vector3(0f, 1f, -14f), new Vector3(2f, 10f, 0f));
        rig.Fly = Point(rigObject, "Fly", new Vector3(0f, 2f, -25f), new Vector3(3f, 0f, 0f));
        rig.Far = Point(rigObject, "Far", new Vector3(0f, 3f, -30f), new Vector3(6f, 0f, 0f));
        rig.Target = SceneObject.Create("Target").Transform;

        // The fields are filled after the component is added but before any frame runs, so its
        // first frame already sees the target, the points and the camera.
        CameraContolller c = rigObject.AddComponent<CameraContolller>();
        GameRun.SetField(c, "_target", rig.Target);
        GameRun.SetField(c, "_defaultPoint", rig.Default);
        GameRun.SetField(c, "_mainMenuPoint", rig.MainMenu);
        GameRun.SetField(c, "_finishPoint", rig.Finish);
        GameRun.SetField(c, "_flyPoint", rig.Fly);
        GameRun.SetField(c, "_farPoint", rig.Far);
        GameRun.SetField(c, "_camera", rig.Camera);
        GameRun.SetField(c, "_speed", speed);
        GameRun.SetField(c, "_clampSpeed", clampSpeed);
        GameRun.SetField(c, "_fixed", follows);
        GameRun.SetField(c, "_positionDuration", Duration);
        GameRun.SetField(c, "_rotationDuration", Duration);
        rig.Controller = c;
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Parents the point to the rig, so its pose is an offset that travels with the rig; tests
    /// compare local or world poses accordingly.
    /// </summary>
    private static Transform Point(SceneObject rig, string name, Vector3 local, Vector3 euler)
    {
        Transform t = SceneObject.Create(name, rig.Transform).Transform;
        t.LocalPosition = local;
        t.LocalRotation = Rotation.Euler(euler);
        return t;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_rig_closes_a_fraction_of_the_gap_to_its_target_each_step()
    {
        Rig rig = Build(speed: 6f);
        rig.Target.Position = new Vector3(50f, 20f, 0f);
        rig.Frames(1);
        // speed × step = 0.1 of the way.
        AssertNear(new Vector3(5f, 2f, 0f), rig.Controller.Transform.Position);
        rig.Frames(1);
        // The second step takes a tenth of what is left, not of the whole way: 5 + 45 × 0.1 = 9.5
        // and 2 + 18 × 0.1 = 3.8.
        AssertNear(new Vector3(9.5f, 3.8f, 0f), rig.Controller.Transform.Position);
    }

    [Fact]
    public void A_rig_that_is_not_fixed_or_is_stopped_never_follows()
    {
        // Thirty frames at a tenth per step would cover nearly the whole gap, so a rig still
        // exactly at zero has not followed at all.
        Rig loose = Build(follows: false);
        loose.Target.Position = new Vector3(50f, 20f, 0f);
        loose.Frames(30);
        Assert.Equal(Vector3.Zero, loose.Controller.Transform.Position);

        Rig stopped = Build();
        stopped.Controller.Stop();
        stopped.Target.Position = new Vector3(50f, 20f, 0f);
        stopped.Frames(30);
        Assert.Equal(Vector3.Zero, stopped.Controller.Transform.Position);
        // Move undoes Stop; one frame is enough, since the first step already takes a tenth of the
        // 50 units.
        stopped.Controller.Move();
        stopped.Frames(1);
        Assert.True(stopped.Controller.Transform.Position.X > 0f);
    }

    [Fact]
    public void Showing_the_game_view_takes_the_default_framing_and_starts_clamping()
    {
        Rig rig = Build();
        Assert.False(rig.Controller.IsClamped);
        LevelController.Instance!.StartGameView();
        Assert.True(rig.Controller.IsClamped);
        // The duration is about 15 frames. The cast cuts off any fraction, so the two added frames
        // make up for rounding and let the framing tweens finish.
        rig.Frames((int)(Duration / Step) + 2);
        AssertNear(rig.Default.LocalPosition, rig.CameraTransform.LocalPosition);
        Assert.True(Rotation.Angle(rig.Default.Rotation, rig.CameraTransform.Rotation) < 0.1f);
    }

    [Fact]
    public void Limits_wait_for_clamping_then_glide_to_their_targets_exactly()
    {
        Rig rig = Build(clampSpeed: 10f);
        rig.Controller.SetPositionLimit(-5f, 5f, -2f, 2f);
        rig.Frames(10);
        // These are the rig's starting limits. Ten frames have not moved them towards the
        // requested ones because clamping is still off.
        Assert.Equal((-100f, 1000f, -100f, 100f), rig.Controller.Limits);

        rig.Controller.IsClamped = true;
        rig.Frames(1);
        float t = 10f * Step;
        // One pass covers 10 / 60 of the gap, so the upper x limit goes from 1000 to about 834.17.
        Assert.Equal(1000f + (5f - 1000f) * t, rig.Controller.Limits.XMax, 2);
        rig.Frames(300);
        // Compared with no tolerance: the glide has to end on the requested numbers, not merely
        // close to them.
        Assert.Equal((-5f, 5f, -2f, 2f), rig.Controller.Limits);

        // Clamped following keeps the rig inside them.
        rig.Target.Position = new Vector3(50f, -20f, 3f);
        // 600 × step is 10, far over the whole gap, yet the expected z is 3 and not 30, so a step
        // stops at the target. X and y are then cut from 50 and -20 to 5 and -2, while z has no
        // limit.
        rig.Controller.SetSpeed(600f);
        rig.Frames(1);
        AssertNear(new Vector3(5f, -2f, 3f), rig.Controller.Transform.Position);
    }

    [Fact]
    public void A_second_limit_replaces_the_first_and_glides_on_from_where_the_limits_are()
    {
        Rig rig = Build(clampSpeed: 10f);
        rig.Controller.IsClamped = true;
        rig.Controller.SetPositionLimit(-5f, 5f, -2f, 2f);
        rig.Frames(3);
        float xMaxMidway = rig.Controller.Limits.XMax;
        // The wide range only proves that the first glide is under way: the upper x limit has left
        // 1000 and has not yet reached 5.
        Assert.InRange(xMaxMidway, 6f, 999f);

        rig.Controller.SetPositionLimit(0f, 20f, 0f, 10f);
        rig.Frames(300);
        // Exact equality also shows that the first glide is gone, since one still running would
        // keep pulling the limits towards -5, 5, -2 and 2.
        Assert.Equal((0f, 20f, 0f, 10f), rig.Controller.Limits);
    }

    [Fact]
    public void A_levels_limits_hold_from_its_first_frame_and_an_area_still_glides_from_them()
    {
        Rig rig = Build(clampSpeed: 10f);
        // Clamping is off, so this glide is left waiting. It is the one that must not pull the
        // limits out to 50 later in the test.
        rig.Controller.SetPositionLimit(-50f, 50f, -50f, 50f);
        rig.Controller.SceneObject.AddComponent<CameraLevelLimits>().Set("XMin", -5f).Set("XMax", 5f).Set("YMin", -2f).Set("YMax", 2f);
        rig.Frames(1);
        // The level's limits are in place after one frame with clamping still off, so they are set
        // directly rather than reached by a glide.
        Assert.Equal((-5f, 5f, -2f, 2f), rig.Controller.Limits);

        // Play begins with the hero far off: the rig goes no farther than the level's limits, the glide left
        // running before them does not widen them again.
        rig.Controller.IsClamped = true;
        rig.Target.Position = new Vector3(40f, 30f, 0f);
        rig.Controller.SetSpeed(600f);
        rig.Frames(20);
        AssertNear(new Vector3(5f, 2f, 0f), rig.Controller.Transform.Position);

        // The glide's first pass runs at once, from where the limits were put.
        rig.Controller.SetPositionLimit(0f, 20f, 0f, 10f);
        // No frame runs between the call and this check: 5 + 15 × 10 / 60 = 7.5 comes from the
        // pass made inside SetPositionLimit.
        Assert.Equal(5f + (20f - 5f) * 10f * Step, rig.Controller.Limits.XMax, 3);
        rig.Frames(300);
        Assert.Equal((0f, 20f, 0f, 10f), rig.Controller.Limits);
    }

    [Theory]
    [InlineData(CameraState.Free)]
    [InlineData(CameraState.Finish)]
    public void Free_and_finish_cancel_a_limit_glide_where_it_stands(CameraState state)
    {
        Rig rig = Build(clampSpeed: 10f);
        rig.Controller.IsClamped = true;
        rig.Controller.SetPositionLimit(-5f, 5f, -2f, 2f);
        rig.Frames(3);
        // Taken while the glide is partway. Had it gone on, 30 more frames would have brought the
        // limits visibly closer to their targets.
        var midway = rig.Controller.Limits;
        rig.Controller.SetState(state);
        rig.Frames(30);
        Assert.Equal(midway, rig.Controller.Limits);
    }

    [Fact]
    public void Limits_already_at_their_targets_end_the_glide_at_once()
    {
        Rig rig = Build();
        // The requested limits equal the starting ones, so the glide has no distance to cover. It
        // ends inside the call, with no frame run and although clamping is off, while its finished
        // routine stays in the field.
        rig.Controller.SetPositionLimit(-100f, 1000f, -100f, 100f);
        var routine = (Routine?)GameRun.GetField(rig.Controller, "_clampRoutine");
        Assert.NotNull(routine);
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void The_far_view_moves_in_real_time_and_a_default_view_after_it_does_not_kill_it()
    {
        Rig rig = Build();
        // With scaled time stopped, only a tween running on real time can bring the camera to the
        // far point.
        rig.World.Runtime.Clock.TimeScale = 0f;
        rig.Controller.SetState(CameraState.Far);
        rig.Frames((int)(Duration / Step) + 2);
        AssertNear(rig.Far.LocalPosition, rig.CameraTransform.LocalPosition);

        // Scaled tweens stand still at time scale 0.
        rig.Controller.SetState(CameraState.Default);
        rig.Frames(20);
        AssertNear(rig.Far.LocalPosition, rig.CameraTransform.LocalPosition);

        rig.World.Runtime.Clock.TimeScale = 1f;
        // No frame runs between the two states, so neither has time to finish. A count of 2 would
        // mean that Default had killed Fly's pair, and 6 that the Default pair begun at time scale
        // 0 was still alive.
        rig.Controller.SetState(CameraState.Fly);
        rig.Controller.SetState(CameraState.Default);
        // Fly's two real-time tweens still run beside Default's two.
        Assert.Equal(4, Tweening.CountOf(rig.CameraTransform));
    }

    [Fact]
    public void Following_a_new_target_jumps_to_it_and_takes_the_main_menu_pose()
    {
        Rig rig = Build();
        Transform hero = SceneObject.Create("Hero").Transform;
        hero.Position = new Vector3(7f, 3f, 0f);
        // Switched off first, so that the later check proves SetFollow itself enables the camera.
        // No frame runs after the call, so the jump and the pose must both be done when it
        // returns.
        rig.Camera.Enabled = false;
        rig.Controller.SetFollow(hero, withMove: true);

        Assert.Equal(hero.Position, rig.Controller.Transform.Position);
        Assert.True(rig.Camera.Enabled);
        // World positions are compared because the point is a child of the rig and jumped with it,
        // to about (7, 4, -12).
        AssertNear(rig.MainMenu.Position, rig.CameraTransform.Position);
        Assert.Same(hero, rig.Controller.Target);
    }

    [Fact]
    public void Moving_the_camera_at_a_point_glides_it_there_in_the_free_state()
    {
        Rig rig = Build();
        GameRun.SetField(rig.Controller, "_changeStateSpeed", 10f);
        GameRun.SetField(rig.Controller, "_changeRotateSpeed", 10f);
        rig.Controller.MovaCameraAt(rig.Finish);
        // Two seconds at rate 10. The checks below allow a small remainder in distance and angle
        // instead of asking for the exact pose.
        rig.Frames(120);
        Assert.True(Vector3.Distance(rig.Finish.Position, rig.CameraTransform.Position) <= 0.1f);
        Assert.True(Rotation.Angle(rig.Finish.Rotation, rig.CameraTransform.Rotation) <= 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_area_derives_one_set_of_limits_from_the_other(bool revert)
    {
        Rig rig = Build();
        CameraArea area = SceneObject.Create("Area").AddComponent<CameraArea>();
        area.Transform.Position = new Vector3(10f, 2f, 0f);
        // World limits around an area centred at (10, 2), while the private fields below hold
        // offsets from that centre. The _revert flag chooses which set is the source, and the
        // other is overwritten during the frame that follows.
        area.ClampXMin = 4f; area.ClampXMax = 16f; area.ClampYMin = 1f; area.ClampYMax = 5f;
        GameRun.SetField(area, "_clampPositionXMin", -1f);
        GameRun.SetField(area, "_clampPositionXMax", 1f);
        GameRun.SetField(area, "_clampPositionYMin", -3f);
        GameRun.SetField(area, "_clampPositionYMax", 3f);
        GameRun.SetField(area, "_revert", revert);
        rig.Frames(1);

        if (revert)
        {
            // With revert the offsets come from the world limits minus the area's position: 4 - 10
            // = -6, 16 - 10 = 6, 1 - 2 = -1 and 5 - 2 = 3. Otherwise the position is added to the
            // offsets: 10 - 1 = 9, 10 + 1 = 11, 2 - 3 = -1 and 2 + 3 = 5.
            Assert.Equal(-6f, (float)GameRun.GetField(area, "_clampPositionXMin")!);
            Assert.Equal(6f, (float)GameRun.GetField(area, "_clampPositionXMax")!);
            Assert.Equal(-1f, (float)GameRun.GetField(area, "_clampPositionYMin")!);
            Assert.Equal(3f, (float)GameRun.GetField(area, "_clampPositionYMax")!);
        }
        else Assert.Equal((9f, 11f, -1f, 5f), (area.ClampXMin, area.ClampXMax, area.ClampYMin, area.ClampYMax));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Falling_into_a_camera_area_hands_its_limits_to_the_rig(bool withArea)
    {
        Rig rig = Build(clampSpeed: 10f);
        rig.Controller.IsClamped = true;
        SceneObject region = PhysicsWorld.Box("Region", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        // As a trigger the box lets the ball fall into it and reports the overlap instead of
        // holding the ball up.
        region.GetComponent<BoxCollider>()!.IsTrigger = true;
        if (withArea)
        {
            CameraArea area = region.AddComponent<CameraArea>();
            // The region stands at the origin, so these offsets are also the world limits expected
            // at the end.
            GameRun.SetField(area, "_clampPositionXMin", -3f);
            GameRun.SetField(area, "_clampPositionXMax", 3f);
            GameRun.SetField(area, "_clampPositionYMin", -1f);
            GameRun.SetField(area, "_clampPositionYMax", 2f);
        }
        SceneObject ball = PhysicsWorld.Ball("Ball", new Vector3(0f, 4f, 0f), 0.3f);
        ball.AddComponent<CameraAreaController>();

        // Over six seconds, enough for the fall and for the limits to glide to their end. Without
        // an area on the region the rig must keep its starting limits, even though clamping is on.
        rig.Frames(400);
        var expected = withArea ? (-3f, 3f, -1f, 2f) : (-100f, 1000f, -100f, 100f);
        Assert.Equal(expected, rig.Controller.Limits);
    }
}
