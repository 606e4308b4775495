using System.Numerics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;

namespace Ragblade.Tests.Engine.Input;

public sealed class PointerSamplerTests
{
    // Readings, one a frame: 'D' button down, 'u' up and came up since the last reading, '.' up and still.
    // What the game sees each frame: 'P' pressed (and held), 'H' held, 'R' released, '.' nothing held.
    // The pointer moves every frame, so a drag and a still click differ only in the positions the game sees.
    [Theory]
    [InlineData("slow click", "DDDu..", "PHHR..")]
    [InlineData("click held for one frame", ".Du.", ".PR.")]
    [InlineData("quick click between two frames", "..u...", "..PR..")]
    [InlineData("press held over frames", ".DDDDD", ".PHHHH")]
    [InlineData("drag and let go", "DDDDDu.", "PHHHHR.")]
    [InlineData("two quick clicks in a row", ".uu...", ".PRPR.")]
    [InlineData("quick click, then a press held", ".uDDDu.", ".PRPHR.")]
    [InlineData("quick click, then a press let go at once", ".uDu...", ".PRPR..")]
    public void Readings_become_the_presses_and_releases_the_game_sees(string name, string readings, string expected)
    {
        var input = new InputState();
        var sampler = new PointerSampler();
        var seen = new char[readings.Length];
        for (int frame = 0; frame < readings.Length; frame++)
        {
            Vector2 at = Position(frame);
            char r = readings[frame];
            sampler.Read(input, at, down: r == 'D', releasedSinceLastRead: r == 'u');
            seen[frame] = State(input);
            // The first reading only sets where moves count from; after it the game follows the pointer.
            if (frame > 0 || seen[frame] != '.') Assert.Equal(at, input.PointerPosition);
            Assert.Equal(input.PointerHeld, sampler.Held);
            input.EndFrame();
        }
        Assert.True(expected == new string(seen), $"{name}: expected {expected}, the game saw {new string(seen)}");
    }

    // What the recorder writes of a run with quick clicks plays back frame for frame as the game saw it.
    [Theory]
    [InlineData("..u...")]
    [InlineData(".uu...")]
    [InlineData(".uDDu.u..")]
    public void A_recorded_run_with_quick_clicks_replays_as_it_was_played(string readings)
    {
        var input = new InputState();
        var sampler = new PointerSampler();
        var recorder = new InputRecorder();
        var played = new (char State, Vector2 At)[readings.Length];
        for (int frame = 0; frame < readings.Length; frame++)
        {
            char r = readings[frame];
            sampler.Read(input, Position(frame), down: r == 'D', releasedSinceLastRead: r == 'u');
            played[frame] = (State(input), input.PointerPosition);
            recorder.Record(frame, input, FixedClock.DefaultFrameTime);
            input.EndFrame();
        }

        InputScript script = InputScript.Parse(recorder.ToReplayText(Array.Empty<string>(), "quick clicks"), "quick.txt");
        var replay = new InputState();
        for (int frame = 0; frame < readings.Length; frame++)
        {
            script.Apply(frame, replay);
            char state = State(replay);
            Assert.Equal(played[frame].State, state);
            if (state is 'P' or 'R') Assert.Equal(played[frame].At, replay.PointerPosition);
            replay.EndFrame();
        }
        Assert.Contains('P', new string(played.Select(p => p.State).ToArray()));
    }

    private static Vector2 Position(int frame) => new(100f + 7f * frame, 300f - 3f * frame);

    private static char State(InputState input)
    {
        Assert.False(input.PointerPressed && input.PointerReleased, "a press and a release told in one frame");
        if (input.PointerPressed) return 'P';
        if (input.PointerReleased) return 'R';
        return input.PointerHeld ? 'H' : '.';
    }
}
