/*
 * Checks the text form of a recorded input script: what InputScript.Parse accepts, how it words a
 * refusal, and when the parsed events reach the game. The refusal tests compare FormatException
 * messages, which carry the file name passed to Parse and a line number counted from 1. The replay
 * test hands a parsed script to a headless host and compares what a component saw in eleven
 * frames. The last test leaves the host out and calls Apply on an InputState itself, to check
 * sorting and the order within one frame.
 */
using System.Numerics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>Writes down, every frame, what game code sees of the pointer and the space key.</summary>
    private sealed class InputRecorder : Component
    {
        /// <summary>
        /// Must be set before the first frame runs, because OnFrame reads FramesRun through it.
        /// </summary>
        public HeadlessHost? Host;
        public readonly List<string> Frames = new();

        protected internal override void OnFrame()
        {
            string pointer = (Input.PointerPressed ? "pressed " : "") + (Input.PointerHeld ? "held " : "") + (Input.PointerReleased ? "released " : "");
            string space = (Input.GetKeyDown(Key.Space) ? "down " : "") + (Input.GetKey(Key.Space) ? "held " : "") + (Input.GetKeyUp(Key.Space) ? "up " : "");
            Vector2 p = Input.PointerPosition;
            // TrimEnd drops the blank left when the key has no state, so an idle frame ends in
            // "space" exactly as the expected lines do.
            Frames.Add($"{Host!.FramesRun}: {pointer}at {p.X},{p.Y} space {space}".TrimEnd());
        }
    }

    /// <summary>
    /// A missing seed line gives null, which stays distinct from an explicit seed of 0; the keyword
    /// is matched whatever its case.
    /// </summary>
    [Theory]
    [InlineData("seed 42\n3 down 1 2", 42)]
    [InlineData("# no seed\n3 down 1 2", null)]
    [InlineData("SEED 0", 0)]
    public void A_seed_line_names_the_replay_s_seed(string text, int? seed)
    {
        Assert.Equal(seed, InputScript.Parse(text, "run.txt").Seed);
    }

    [Theory]
    [InlineData("seed 1\nseed 2", "run.txt:2: the seed is named twice")]
    [InlineData("seed -1", "run.txt:1: 'seed' needs a whole number")]
    [InlineData("seed", "run.txt:1: 'seed' needs a whole number")]
    [InlineData("seed 3 4", "run.txt:1: 'seed' needs a whole number")]
    public void A_bad_seed_line_is_refused_with_its_line(string text, string expected)
    {
        Assert.Contains(expected, Assert.Throws<FormatException>(() => InputScript.Parse(text, "run.txt")).Message);
    }

    [Fact]
    public void A_parsed_script_replays_each_event_at_its_frame_in_the_headless_host()
    {
        // Listed out of order on purpose: events replay by frame number, not by line.
        const string text = """
            # press, drag, release, then tap space
            6 up 120 220
            2 down 100 200

            4 move 110 210
            8 key space
            """;
        // The TestWorld constructor runs the callback that fills this in, so it is set by the time
        // the next statement uses it.
        InputRecorder? recorder = null;
        var world = new TestWorld(_ => recorder = SceneObject.Create("Recorder").AddComponent<InputRecorder>());
        recorder!.Host = world.Host;
        world.Host.Script = InputScript.Parse(text, "drag.txt");

        // Eleven frames cover 0 to 10: the tap at 8 is released at 9, and frame 10 shows that the
        // release lasts one frame only.
        world.Frames(11);

        Assert.Equal(new[]
        {
            "0: at 0,0 space",
            "1: at 0,0 space",
            "2: pressed held at 100,200 space",
            "3: held at 100,200 space",
            "4: held at 110,210 space",
            "5: held at 110,210 space",
            "6: released at 120,220 space",
            "7: at 120,220 space",
            "8: at 120,220 space down held",
            "9: at 120,220 space up",
            "10: at 120,220 space",
        }, recorder.Frames);
    }

    [Theory]
    [InlineData("3 down 10", "s.txt:1: 'down' needs x and y")]
    [InlineData("3 move 10 abc", "s.txt:1: 'move' needs x and y")]
    [InlineData("3 up 10 NaN", "s.txt:1: 'up' needs x and y")]
    [InlineData("# fine\n-1 down 1 1", "s.txt:2: expected a frame number")]
    [InlineData("x down 1 1", "s.txt:1: expected a frame number")]
    [InlineData("5", "s.txt:1: expected a frame number")]
    [InlineData("\n\n5 key Banana", "s.txt:3: 'key' needs a key name")]
    [InlineData("5 keydown None", "s.txt:1: 'keydown' needs a key name")]
    [InlineData("5 keyup Space Z", "s.txt:1: 'keyup' needs a key name")]
    [InlineData("5 click 1 1", "s.txt:1: unknown event kind 'click'")]
    [InlineData("5 key 59", "s.txt:1: 'key' needs a key name")]
    [InlineData("5 keydown -1", "s.txt:1: 'keydown' needs a key name")]
    [InlineData("5 key Space,Z", "s.txt:1: 'key' needs a key name")]
    [InlineData("5 key Count", "s.txt:1: 'key' needs a key name")]
    [InlineData("2147483647 key Space", "s.txt:1: frame 2147483647 is too large; frames go up to 100000000")]
    [InlineData("99999999999999999999 down 1 1", "s.txt:1: expected a frame number")]
    public void A_bad_line_is_refused_naming_the_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Lines_in_any_order_replay_by_frame_and_lines_of_one_frame_keep_their_order()
    {
        var lines = new List<string>();
        for (int frame = 2000; frame >= 0; frame--)
        {
            lines.Add($"{frame} down {frame} 1");
            lines.Add($"{frame} up {frame} 2");
        }
        lines.Add($"{InputScript.MaximumFrame} key Z");
        InputScript script = InputScript.Parse(string.Join('\n', lines), "reversed.txt");
        var input = new InputState();

        // 2001 frames with two lines each give 4002 events, and the single "key" line adds two, a
        // press and a release one frame later. That release is also why LastFrame is one past the
        // largest frame a line may name.
        Assert.Equal(4004, script.Count);
        Assert.Equal(InputScript.MaximumFrame + 1, script.LastFrame);
        script.Apply(0, input);
        // Both lines of frame 0 were applied in the order written: the y of 2 comes from "up", and
        // would be 1 had "down" come last.
        Assert.Equal((true, true, new Vector2(0, 2)), (input.PointerPressed, input.PointerReleased, input.PointerPosition));
        input.EndFrame();
        script.Apply(1999, input);
        Assert.Equal(new Vector2(1999, 2), input.PointerPosition);
        script.Apply(2000, input);
        Assert.Equal(new Vector2(2000, 2), input.PointerPosition);
    }
}
