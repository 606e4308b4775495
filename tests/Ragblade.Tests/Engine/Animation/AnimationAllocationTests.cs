/*
 * Checks that animators, their events and aim constraints allocate nothing once they are running.
 * Twenty bodies share a controller that cycles between Idle and Walk by exit time alone; a warm-up
 * comes first, then 300 frames are measured.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Animation;

public class AnimationAllocationTests
{
    private sealed class Receiver : Component
    {
        public int Calls;
        public void Step(float f) => Calls++;
    }

    [Fact]
    public void Steady_state_animation_allocates_nothing()
    {
        var world = new TestWorld();
        var walk = new AnimationClip("Walk", 0.5f, true)
            .AddRotationKey("Hips/Arm", 0f, new Vector3(0, 0, 0))
            .AddRotationKey("Hips/Arm", 0.25f, new Vector3(0, 40, 0))
            .AddRotationKey("Hips/Arm", 0.5f, new Vector3(0, 0, 0))
            .AddPositionKey("Hips", 0f, Vector3.Zero)
            .AddPositionKey("Hips", 0.5f, Vector3.UnitY)
            .AddEvent(new AnimationEvent(0.1f, "Step") { FloatArgument = 1f });
        var controller = new AnimatorController("Cycle")
            .AddParameter("Move", AnimatorParameterType.Bool)
            .AddState("Idle", AnimationRig.Hold("Idle", 10f, length: 0.3f))
            .AddState("Walk", walk);
        // Idle leaves after 0.9 × 0.3 s = 0.27 s and Walk after two passes, 2 × 0.5 s = 1 s, so
        // cross-fades keep recurring without input.
        controller.AddTransition("Idle", "Walk", 0.1f).WithExitTime(0.9f);
        controller.AddTransition("Walk", "Idle", 0.1f).WithExitTime(2f);
        var animators = new List<Animator>();
        Receiver? receiver = null;
        for (int i = 0; i < 20; i++)
        {
            var body = AnimationRig.Body(out var arm);
            receiver = body.AddComponent<Receiver>();
            animators.Add(AnimationRig.AddAnimator(body, controller));
            var aim = body.AddComponent<AimConstraint>();
            aim.Bone = arm;
            aim.TargetPoint = new Vector3(3, 1, 2);
            aim.Weight = 0.5f;
        }

        // 120 frames are 2 s, longer than one Idle and Walk cycle, so first-time work falls
        // outside the measurement.
        world.Frames(120);
        int callsBefore = receiver!.Calls;
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // No transition reads Move, so this only adds a parameter write to the measured
                // work.
                animators[i % animators.Count].SetBool("Move", (i & 1) == 0);
                world.Frames(1);
            }
        });

        // Guards against a hollow zero: Step must really have been called during the measured
        // frames.
        Assert.True(receiver.Calls > callsBefore);
        Assert.Equal(0L, allocated);
    }
}
