/*
 * Exercises small services that game code shares: keyed coroutines, late-update waits,
 * identifiers, haptics, random ranges, colour and rotation maths, shuffling and mesh removal.
 * Tests that need a running engine take a world from NewWorld, which records it so that Dispose
 * can shut it down; the haptics test boots a whole game instead. The maths tests call the helpers
 * directly. Coroutine tests count log entries per frame to tell which routines are still alive.
 */
using System.Collections;
using System.Numerics;
using ColorManager;
using GameController;
using Ragblade.Engine.Platform;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.core;

public class SharedServicesTests : IDisposable
{
    // Statics of the services outlive a runtime: each test quits its world so none leaks into the next.
    private readonly List<TestWorld> _worlds = new();

    private TestWorld NewWorld()
    {
        var world = new TestWorld();
        _worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        foreach (TestWorld world in _worlds) world.Host.Shutdown();
    }

    /// <summary>
    /// Logs before its first yield, so a routine leaves one entry when started and one more for
    /// each frame it survives.
    /// </summary>
    private static IEnumerator Count(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void One_support_routine_runs_per_owner_and_equal_texts_are_one_key()
    {
        var world = NewWorld();
        var log = new List<string>();
        string firstKey = "enemy_Rotate";
        // Copying through a char array gives a separate string object, where two equal literals
        // would share one. The keys can then match only by their text.
        string secondKey = new string("enemy_Rotate".ToCharArray());
        var owner = SceneObject.Create("Owner").AddComponent<FrameHook>();

        CoroutineSupprot.StartSupportCoroutine(firstKey, Count(log, "first"));
        CoroutineSupprot.StartSupportCoroutine(secondKey, Count(log, "second"));
        CoroutineSupprot.StartSupportCoroutine(owner, Count(log, "owned"));
        CoroutineSupprot.StartSupportCoroutine(owner, Count(log, "owned again"));
        // Stopping a key that has no routine must do nothing.
        CoroutineSupprot.StopSupprotCoroutine("nobody");
        // Drops the entries logged at the start, leaving only those of the two frames below. Two
        // survivors over two frames give four entries; "first" and "owned" are missing because a
        // later start under the same key replaced them.
        log.Clear();
        world.Frames(2);

        Assert.Equal(new[] { "second", "owned again", "second", "owned again" }, log);
    }

    [Fact]
    public void Support_routines_outlive_their_owner_until_stopped()
    {
        var world = NewWorld();
        var log = new List<string>();
        var owner = SceneObject.Create("Owner").AddComponent<FrameHook>();
        CoroutineSupprot.StartSupportCoroutine(owner, Count(log, "tick"));
        SceneObject.Destroy(owner.SceneObject);
        world.Frames(3);
        int ticks = log.Count;

        // The destroyed owner still works as the key for stopping its routine. The 4 ticks
        // expected below are one at the start plus three frames.
        CoroutineSupprot.StopSupprotCoroutine(owner);
        world.Frames(3);

        Assert.Equal(4, ticks);
        Assert.Equal(ticks, log.Count);
    }

    [Fact]
    public void After_a_scene_load_a_fresh_empty_runner_is_made()
    {
        var world = NewWorld();
        CoroutineSupprot.StartSupportCoroutine("key", Count(new List<string>(), "x"));
        CoroutineSupprot first = world.Runtime.FindFirst<CoroutineSupprot>()!;
        world.Runtime.Scenes.Load(1);
        world.Frames(1);
        Assert.True(first.IsDestroyed);

        // The old runner went with its scene, so this call has to create another, and the routine
        // stored under "key" must not carry over to it.
        CoroutineSupprot.CheckInstance();
        CoroutineSupprot fresh = world.Runtime.FindFirst<CoroutineSupprot>()!;

        Assert.Equal("Coroutine Supprot", fresh.SceneObject.Name);
        Assert.Empty(fresh.ObjectsForHelp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_late_update_wait_resumes_at_the_next_frames_poll(bool withNotifier)
    {
        var world = NewWorld();
        if (withNotifier) SceneObject.Create("Notifier").AddComponent<LateUpdateNotifier>();
        world.Frames(1);
        var owner = SceneObject.Create("Owner").AddComponent<FrameHook>();
        // Stays -1 if the wait never ends. The expected 1 is the number of frames run before the
        // routine began, so it must resume no later than the first of the three frames below.
        int resumedAt = -1;
        owner.StartRoutine(WaitLate(() => resumedAt = world.Host.FramesRun));

        world.Frames(3);

        Assert.Equal(1, resumedAt);
        // Without a notifier the flag stays false, so the wait cannot depend on that flag alone to
        // finish.
        Assert.Equal(withNotifier, LateUpdateNotifier.IsLateUpdate);

        static IEnumerator WaitLate(Action done)
        {
            yield return new WaitForLateUpdate();
            done();
        }
    }

    [Fact]
    public void Identifiers_start_at_zeros_and_never_repeat()
    {
        var world = NewWorld();
        SceneObject.Create("IDs").AddComponent<IDManager>();
        var ids = new HashSet<string>();
        // HashSet.Add returns false for a value it already holds, so the first repeated identifier
        // fails the test.
        for (int i = 0; i < 50; i++) Assert.True(ids.Add(IDManager.GetUniqueInstanceID()));

        Assert.Contains("00000", ids);
        Assert.All(ids, id => Assert.InRange(id.Length, 5, 10));
        _ = world;
    }

    /// <summary>
    /// With a gap of 0.2 seconds and sixty frames a second, 6 frames last 0.1 s and swallow the
    /// second pulse, while 13 last about 0.217 s and let it through.
    /// </summary>
    [Theory]
    [InlineData(true, 6, 1)]
    [InlineData(true, 13, 2)]
    [InlineData(false, 13, 0)]
    public void Haptic_pulses_keep_the_settings_gap_of_game_time(bool vibrate, int framesBetween, int expectedPulses)
    {
        using GameRun run = new GameRun().Boot();
        GameSettings.Settings!.Vibrate = vibrate;
        VibrateController vibrator = VibrateController.Instance!;
        // The counter is static and may already hold pulses from earlier tests, so only the
        // difference is compared.
        int before = Haptics.PulseCount;

        vibrator.VibrateLight();
        run.Frames(framesBetween);
        vibrator.VibrateLight();

        Assert.Equal(expectedPulses, Haptics.PulseCount - before);
        // A pulse refused by the setting must not start the gap either, so the next allowed time
        // stays at zero.
        if (!vibrate) Assert.Equal(0f, (float)GameRun.GetField(vibrator, "_timeNextVibrate")!);
    }

    [Fact]
    public void Ranges_with_equal_ends_always_give_that_value()
    {
        var ints = new MinMaxValue { Min = 3, Max = 3 };
        var floats = new MinMaxFloatValue { Min = 2.5f, Max = 2.5f };
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(3, ints.Value);
            Assert.Equal(2.5f, floats.Value);
        }
        // Count is 0 even though one value can be drawn, so it must not be read as the number of
        // possible values.
        Assert.Equal(0, ints.Count);
    }

    [Fact]
    public void Int_range_values_include_both_ends()
    {
        var range = new MinMaxValue { Min = -1, Max = 1 };
        var seen = new HashSet<int>();
        // With three evenly drawn values, missing one in 200 draws is practically impossible.
        // Comparing whole sets also catches a value outside the range.
        for (int i = 0; i < 200; i++) seen.Add(range.Value);
        Assert.Equal(new HashSet<int> { -1, 0, 1 }, seen);
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    [InlineData(0.1f, 0f, 0.5f, 0f)]
    public void Colours_move_towards_the_target_without_passing_it(float from, float to, float speed, float expected)
    {
        // Y starts at its target and must stay there, while the other three components each move
        // by the full speed. The step is thus per component, not along the vector's length. From
        // 0.9 towards 1 at speed 0.3 the sum would be 1.2, so the result stops at 1.
        var origin = new Vector4(from, 0.5f, from, from);
        var target = new Vector4(to, 0.5f, to, to);
        Vector4 moved = ColorChanger.MoveTowards(origin, target, speed);
        Vector4 same = MaterialManager.MaterialChanger.MoveTowards(origin, target, speed);

        Assert.Equal(new Vector4(expected, 0.5f, expected, expected), moved);
        Assert.Equal(moved, same);
    }

    /// <summary>
    /// The multiplier scales only the blue share: pure blue weighs 0.114, and doubled gives 0.228,
    /// while pure red keeps 0.299 even with a multiplier of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 0.299f)]
    [InlineData(0f, 0f, 1f, 2f, 0.228f)]
    public void Gray_scale_is_opaque_luma_with_a_blue_multiplier(float r, float g, float b, float multiplier, float gray)
    {
        // Alpha goes in as 0 and must come out as 1, so the input's transparency is discarded.
        Vector4 result = ColorChanger.ToGrayScale(new Vector4(r, g, b, 0f), multiplier);
        Assert.Equal(gray, result.X, 4);
        Assert.Equal(result.X, result.Y);
        Assert.Equal(result.X, result.Z);
        Assert.Equal(1f, result.W);
    }

    [Fact]
    public void Shuffling_keeps_every_element_and_leaves_a_single_one_alone()
    {
        var list = Enumerable.Range(0, 20).ToList();
        // The list is shuffled in place and returned. Sorting it afterwards shows that nothing was
        // lost or duplicated; whether the order changed is not checked.
        Assert.Same(list, ListSupport<int>.RandomizeList(list));
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        var single = new List<string> { "a" };
        Assert.Equal(new[] { "a" }, ListSupport<string>.RandomizeList(single));
    }

    [Fact]
    public void Look_rotation_looks_along_right_then_turns_in_its_own_frame()
    {
        Quaternion plain = RotationTool.LookRotation(Vector3.UnitX, Vector3.UnitY, Vector3.Zero);
        // The extra angles are in degrees: 180 about Y turns the forward direction from +X to -X
        // and leaves up unchanged.
        Quaternion turned = RotationTool.LookRotation(Vector3.UnitX, Vector3.UnitY, new Vector3(0, 180, 0));

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, plain);
        Vector3 turnedForward = Vector3.Transform(Vector3.UnitZ, turned);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, turnedForward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, turned)) < 1e-5f);
    }

    [Fact]
    public void Mesh_destroyer_strips_the_mesh_and_leaves_the_object()
    {
        var world = NewWorld();
        var obj = SceneObject.Create("Prop");
        obj.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One);
        obj.AddComponent<MeshDestroyer>();
        // One frame is enough for the renderer and the destroyer component itself to be gone,
        // while the object that held them remains.
        world.Frames(1);

        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<MeshRenderer>());
        Assert.Null(obj.GetComponent<MeshDestroyer>());
    }
}
