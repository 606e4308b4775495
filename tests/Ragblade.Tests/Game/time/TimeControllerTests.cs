/*
 * Exercises the controller that slides the global time scale and sets the physics step to suit it.
 * Time.TimeScale and Time.PhysicsStepLength are static, so tests read the results there and not
 * from the controller, and Make gives each test that uses it a new world and a controller that has
 * run one frame. Slides advance as frames pass, with a speed of 100 used where only the end value
 * matters. Pausing also calls every registered IPausebale, whether found in the scene at creation
 * or added by hand.
 */
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Engine;
using TimeControll;

namespace Ragblade.Tests.Game.time;

public class TimeControllerTests
{
    private static (TestWorld World, TimeController Controller) Make()
    {
        var world = new TestWorld();
        var controller = SceneObject.Create("Time").AddComponent<TimeController>();
        world.Frames(1);
        return (world, controller);
    }

    [Fact]
    public void Slide_to_slow_motion_slows_as_it_goes_and_the_step_follows()
    {
        var (world, time) = Make();
        time.DOMove(0.2f, 5f);
        // No frame has run since DOMove, so the first step is taken inside the call. At speed 5
        // the accepted range corresponds to a frame of 0.016 to 0.0173 seconds.
        float first = 1f - Time.TimeScale;
        Assert.InRange(first, 0.08f, 0.0867f);
        float previous = Time.TimeScale;
        world.Frames(1);
        float second = previous - Time.TimeScale;
        Assert.True(second < first && second > 0f, $"second drop {second} should be below the first {first}");
        // The step is 0.02 times the scale, held between 0.001 and 0.04; at the final scale of 0.2
        // that is 0.004.
        Assert.Equal(System.Math.Clamp(0.02f * Time.TimeScale, 0.001f, 0.04f), Time.PhysicsStepLength, 5);
        world.Frames(600);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0.004f, Time.PhysicsStepLength, 5);
    }

    [Fact]
    public void Slow_motion_keeps_the_number_of_physics_steps_per_real_second()
    {
        var (world, time) = Make();
        var counter = SceneObject.Create("Counter").AddComponent<StepCounter>();
        world.Frames(60);
        int normal = counter.Steps;
        time.DOMove(0.1f, 100f);
        world.Frames(5);
        // Counting restarts once the slide is over. At scale 0.1 a real second holds 0.1 game
        // seconds, and 0.1 / 0.002 gives the same 50 steps as 1 / 0.02. The tolerance of 2 allows
        // for steps falling on either side of a frame edge.
        counter.Steps = 0;
        world.Frames(60);
        Assert.Equal(0.002f, Time.PhysicsStepLength, 5);
        Assert.InRange(counter.Steps, normal - 2, normal + 2);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Fact]
    public void Move_and_back_returns_after_real_seconds_unless_a_newer_request_cancels_it()
    {
        var (world, time) = Make();
        time.DOMoveAndBack(0.3f, 100f, 1f, 0.5f);
        world.Frames(3);
        Assert.Equal(0.3f, Time.TimeScale);
        // The half second is real time: counted at scale 0.3 it would last about 1.67 seconds, far
        // longer than these frames.
        world.Frames(40);
        Assert.Equal(1f, Time.TimeScale);

        time.DOMoveAndBack(0.3f, 100f, 1f, 0.5f);
        world.Frames(3);
        // The newer request must also drop the pending return, or the scale would be back at 1
        // after the wait.
        time.DOMove(0.5f, 100f);
        world.Frames(60);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Set_default_restores_the_scale_but_leaves_the_slow_step()
    {
        var (world, time) = Make();
        time.DOMove(0.1f, 100f);
        world.Frames(3);
        time.SetDefault();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.002f, Time.PhysicsStepLength, 5);
    }

    [Fact]
    public void Pause_drives_scale_to_zero_with_the_smallest_step_and_notifies_pausables()
    {
        var (world, time) = Make();
        var late = new Pausable();
        time.Add(late);
        time.SetPauseOn();
        world.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        // 0.02 * 0 would give a zero step, so the lower limit of 0.001 applies.
        Assert.Equal(0.001f, Time.PhysicsStepLength, 5);
        Assert.Equal(1, late.On);
        time.SetPauseOff();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, late.Off);
    }

    [Fact]
    public void A_slide_from_zero_never_moves_until_stopped()
    {
        var (world, time) = Make();
        time.SetPauseOn();
        world.Frames(3);
        // A slide's step shrinks with the current scale, so from 0 it is 0 whatever the speed.
        // Leaving a pause therefore needs SetPauseOff, which sets the scale directly.
        time.DOMove(1f, 100f);
        world.Frames(30);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Creation_finds_the_scene_pausables_and_restores_defaults()
    {
        var world = new TestWorld();
        // The scale is spoilt and the pausable made before the controller, because both the reset
        // and the scene search happen while it is being added; no frame runs here.
        Time.TimeScale = 0.3f;
        var pausable = SceneObject.Create("P").AddComponent<PausableComponent>();
        var time = SceneObject.Create("Time").AddComponent<TimeController>();
        Assert.Same(time, pausable.Core);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.PhysicsStepLength);
    }

    /// <summary>
    /// Not a component, so the scene search cannot find it and Add is the only way in.
    /// </summary>
    private sealed class Pausable : IPausebale
    {
        public int On, Off;
        public void OnPauseOn() => On++;
        public void OnPauseOff() => Off++;
        public void Init(IPausebleCore pausebleCore) { }
    }

    private sealed class PausableComponent : Component, IPausebale
    {
        public IPausebleCore? Core;
        public void OnPauseOn() { }
        public void OnPauseOff() { }
        public void Init(IPausebleCore pausebleCore) => Core = pausebleCore;
    }
}
