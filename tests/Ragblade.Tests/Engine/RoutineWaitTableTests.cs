/*
 * Checks how each kind of yielded wait behaves at normal time scale and at zero. The theory turns
 * a case name into a wait object, starts a routine that yields it, then steps a headless world
 * until the routine finishes or 30 frames have passed. The two nested iterators are the waiting
 * routine and the one it waits for.
 */
using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Tests.Engine;

public class RoutineWaitTableTests
{
    private sealed class Owner : Component { }

    public static TheoryData<string, float, bool> Cases => new()
    {
        // wait, time scale, resumes within 30 frames of 0.02 s
        { "next frame", 1f, true }, { "next frame", 0f, true },
        { "end of frame", 1f, true }, { "end of frame", 0f, true },
        { "physics step", 1f, true }, { "physics step", 0f, false },
        { "scaled 0.3 s", 1f, true }, { "scaled 0.3 s", 0f, false },
        { "real 0.3 s", 1f, true }, { "real 0.3 s", 0f, true },
        { "routine", 1f, true }, { "routine", 0f, true },
        { "condition", 1f, true }, { "condition", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_wait_resumes_or_holds_as_the_time_scale_says(string wait, float scale, bool resumes)
    {
        var world = new TestWorld(frameTime: 0.02f);
        var owner = SceneObject.Create("Owner").AddComponent<Owner>();
        Time.TimeScale = scale;
        int frames = 0;
        // The condition wait captures the frames variable itself, so it turns true once the loop
        // below has counted three frames.
        object yielded = wait switch
        {
            "next frame" => null!,
            "end of frame" => Wait.EndOfFrame,
            "physics step" => Wait.PhysicsStep,
            "scaled 0.3 s" => Wait.Seconds(0.3f),
            "real 0.3 s" => Wait.RealSeconds(0.3f),
            "routine" => owner.StartRoutine(Inner()),
            _ => Wait.Until(() => frames >= 3),
        };
        bool resumed = false;
        owner.StartRoutine(Body(yielded, () => resumed = true));
        // Thirty frames of 0.02 s make 0.6 s, twice the 0.3 s waits, so a wait still pending at
        // the end counts as held.
        for (; frames < 30 && !resumed; frames++) world.Frames(1);
        Assert.Equal(resumes, resumed);
    }

    private static IEnumerator Inner()
    {
        yield return null;
        yield return null;
    }

    private static IEnumerator Body(object wait, Action done)
    {
        yield return wait;
        done();
    }
}
