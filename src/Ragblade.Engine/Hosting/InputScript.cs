using System.Globalization;
using System.Numerics;
using Ragblade.Engine.Input;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// Timed pointer and key events, replayed by frame number. Text form, one event a line:
/// "frame down x y", "frame move x y", "frame up x y" (pixels from the bottom-left),
/// "frame keydown Key", "frame keyup Key", "frame key Key" (pressed that frame, released the next).
/// A line "seed N" names the random seed the recorded run used; a run saved with F9 also names "level N"
/// (the level it started at) and "frame time SECONDS" for each frame whose real time was not 1/60 s.
/// Blank lines and lines starting with '#' are ignored.
/// </summary>
public sealed class InputScript
{
    /// <summary>The last frame an event may be on (about 19 days at 60 frames a second).</summary>
    public const int MaximumFrame = 100_000_000;

    private readonly List<Event> _events = new();
    private readonly Dictionary<int, float> _frameTimes = new();
    private int _next;
    private bool _appendOnly;

    public int Count => _events.Count;

    /// <summary>The seed named by a "seed N" line; null when the file names none.</summary>
    public int? Seed { get; private set; }

    /// <summary>The level a recorded run started at (a "level N" line); null when the file names none.</summary>
    public int? Level { get; private set; }

    /// <summary>The real time a recorded frame took (a "frame time SECONDS" line); null for the host's own.</summary>
    public float? FrameTimeAt(int frame) => _frameTimes.TryGetValue(frame, out float t) ? t : null;
    public int LastFrame => _events.Count == 0 ? -1 : _events[^1].Frame;

    public void PointerDown(int frame, float x, float y) => Add(new Event(frame, Kind.Down, new Vector2(x, y), Key.None));
    public void PointerMove(int frame, float x, float y) => Add(new Event(frame, Kind.Move, new Vector2(x, y), Key.None));
    public void PointerUp(int frame, float x, float y) => Add(new Event(frame, Kind.Up, new Vector2(x, y), Key.None));
    public void KeyDown(int frame, Key key) => Add(new Event(frame, Kind.KeyDown, default, key));
    public void KeyUp(int frame, Key key) => Add(new Event(frame, Kind.KeyUp, default, key));

    public void KeyTap(int frame, Key key)
    {
        KeyDown(frame, key);
        KeyUp(frame + 1, key);
    }

    private void Add(Event e)
    {
        if (e.Frame < 0) throw new ArgumentOutOfRangeException(nameof(e), "Frame numbers start at 0.");
        // A tap on the last frame releases on the one after it.
        if (e.Frame > MaximumFrame + 1) throw new ArgumentOutOfRangeException(nameof(e), $"Frame numbers go up to {MaximumFrame}.");
        if (_appendOnly)
        {
            _events.Add(e);
            return;
        }
        int index = _events.Count;
        while (index > 0 && _events[index - 1].Frame > e.Frame) index--;
        _events.Insert(index, e);
        if (index < _next) _next++;
    }

    /// <summary>Applies every event of <paramref name="frame"/> (and any missed earlier ones).</summary>
    public void Apply(int frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            Event e = _events[_next++];
            switch (e.Kind)
            {
                case Kind.Down: input.PressPointer(e.Position); break;
                case Kind.Move: input.MovePointer(e.Position); break;
                case Kind.Up: input.ReleasePointer(e.Position); break;
                case Kind.KeyDown: input.PressKey(e.Key); break;
                case Kind.KeyUp: input.ReleaseKey(e.Key); break;
            }
        }
    }

    public static InputScript Parse(string text, string source)
    {
        var script = new InputScript { _appendOnly = true };
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source}:{i + 1}";
            if (parts[0].Equals("seed", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                    throw new FormatException($"{where}: 'seed' needs a whole number of 0 or more, got '{line}'.");
                if (script.Seed != null) throw new FormatException($"{where}: the seed is named twice.");
                script.Seed = seed;
                continue;
            }
            if (parts[0].Equals("level", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    throw new FormatException($"{where}: 'level' needs a level number of 1 or more, got '{line}'.");
                if (script.Level != null) throw new FormatException($"{where}: the level is named twice.");
                script.Level = level;
                continue;
            }
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long longFrame) || longFrame < 0)
                throw new FormatException($"{where}: expected a frame number and an event kind, got '{line}'.");
            if (longFrame > MaximumFrame)
                throw new FormatException($"{where}: frame {parts[0]} is too large; frames go up to {MaximumFrame}.");
            int frame = (int)longFrame;
            string kind = parts[1].ToLowerInvariant();
            switch (kind)
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                        throw new FormatException($"{where}: '{kind}' needs x and y in pixels, got '{line}'.");
                    if (kind == "down") script.PointerDown(frame, x, y);
                    else if (kind == "move") script.PointerMove(frame, x, y);
                    else script.PointerUp(frame, x, y);
                    break;
                case "time":
                    if (parts.Length != 3 || !TryFloat(parts[2], out float seconds) || seconds < 0f || seconds > 1f)
                        throw new FormatException($"{where}: 'time' needs the frame's real time in seconds (0 to 1), got '{line}'.");
                    if (!script._frameTimes.TryAdd(frame, seconds)) throw new FormatException($"{where}: frame {frame} has two times.");
                    break;
                case "keydown" or "keyup" or "key":
                    if (parts.Length != 3 || !TryKeyName(parts[2], out Key key))
                        throw new FormatException($"{where}: '{kind}' needs a key name such as Space or Z, got '{line}'.");
                    if (kind == "keydown") script.KeyDown(frame, key);
                    else if (kind == "keyup") script.KeyUp(frame, key);
                    else script.KeyTap(frame, key);
                    break;
                default:
                    throw new FormatException($"{where}: unknown event kind '{parts[1]}' (down, move, up, keydown, keyup, key, time).");
            }
        }
        // One stable sort: lines of a frame keep their order, and out-of-order files cost n log n.
        List<Event> sorted = script._events.OrderBy(e => e.Frame).ToList();
        script._events.Clear();
        script._events.AddRange(sorted);
        script._appendOnly = false;
        return script;
    }

    // Names only: the enumeration parser would also take numbers ("59", "-1") and lists ("Space,Z").
    private static bool TryKeyName(string name, out Key key)
    {
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Count) continue;
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                key = k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private enum Kind { Down, Move, Up, KeyDown, KeyUp }

    private readonly record struct Event(int Frame, Kind Kind, Vector2 Position, Key Key);
}
