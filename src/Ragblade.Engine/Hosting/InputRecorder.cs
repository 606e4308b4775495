using System.Globalization;
using System.Numerics;
using System.Text;
using Ragblade.Engine.Input;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// Writes down, frame by frame, the input the game saw and each frame's real time, so that the run can be
/// saved as a replay in the input file format and played again exactly (the host's own keys are left out).
/// Recording keeps structs in a
/// growing list: nothing is allocated per frame beyond the list's occasional growth.
/// </summary>
public sealed class InputRecorder
{
    private readonly List<Entry> _entries = new();
    private Vector2 _lastPointer;

    public int FramesRecorded { get; private set; }

    /// <summary>Records frame <paramref name="frame"/>: the events that give <paramref name="input"/> its state, and its frame time.</summary>
    public void Record(int frame, InputState input, float frameTime)
    {
        if (frameTime != FixedClock.DefaultFrameTime) _entries.Add(new Entry(frame, Kind.Time, default, Key.None, frameTime));

        Vector2 p = input.PointerPosition;
        bool pressed = input.PointerPressed, released = input.PointerReleased, held = input.PointerHeld;
        if (pressed && released)
        {
            // Both in one frame: a tap (ends up), or a release and a new press (ends held).
            Add(frame, held ? Kind.Up : Kind.Down, p);
            Add(frame, held ? Kind.Down : Kind.Up, p);
        }
        else if (pressed) Add(frame, Kind.Down, p);
        else if (released) Add(frame, Kind.Up, p);
        else if (p != _lastPointer) Add(frame, Kind.Move, p);
        _lastPointer = p;

        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            // The host's own keys are not part of the game: a replay must not save replays or screenshots.
            if (HostKeys.IsHostKey(key)) continue;
            bool down = input.WasKeyPressed(key), up = input.WasKeyReleased(key), keyHeld = input.IsKeyHeld(key);
            if (down && up)
            {
                AddKey(frame, keyHeld ? Kind.KeyUp : Kind.KeyDown, key);
                AddKey(frame, keyHeld ? Kind.KeyDown : Kind.KeyUp, key);
            }
            else if (down) AddKey(frame, Kind.KeyDown, key);
            else if (up) AddKey(frame, Kind.KeyUp, key);
        }
        FramesRecorded = frame + 1;
    }

    private void Add(int frame, Kind kind, Vector2 p) => _entries.Add(new Entry(frame, kind, p, Key.None, 0f));

    private void AddKey(int frame, Kind kind, Key key) => _entries.Add(new Entry(frame, kind, default, key, 0f));

    /// <summary>The recording as an input file; <paramref name="header"/> lines (such as "level 2" and "seed 7") come first.</summary>
    public string ToReplayText(IEnumerable<string> header, string description)
    {
        var text = new StringBuilder();
        text.Append("# ").Append(description).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"# {FramesRecorded} frames; play it again with --input THIS-FILE --frames {FramesRecorded}\n");
        foreach (string line in header) text.Append(line).Append('\n');
        foreach (Entry e in _entries)
        {
            text.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case Kind.Time: text.Append("time ").Append(e.Time.ToString("R", CultureInfo.InvariantCulture)); break;
                case Kind.Down: AppendPoint(text, "down", e.Position); break;
                case Kind.Move: AppendPoint(text, "move", e.Position); break;
                case Kind.Up: AppendPoint(text, "up", e.Position); break;
                case Kind.KeyDown: text.Append("keydown ").Append(e.Key); break;
                case Kind.KeyUp: text.Append("keyup ").Append(e.Key); break;
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static void AppendPoint(StringBuilder text, string kind, Vector2 p) => text.Append(kind).Append(' ')
        .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));

    private enum Kind { Time, Down, Move, Up, KeyDown, KeyUp }

    private readonly record struct Entry(int Frame, Kind Kind, Vector2 Position, Key Key, float Time);
}
