/*
 * Turns the command line into one checked set of options, or throws a HostOptionException whose
 * message can be shown to the player as it is. Parse walks the arguments once, splits names from
 * values and passes each value to a small helper that returns it checked or throws; options that
 * exclude each other are compared after the walk. LoadInputScript is called on the parsed result,
 * because it reads the file named there, and it reports failures through the same exception. Main
 * catches that exception around both calls, prints the message and exits with 2.
 */
using System.Globalization;
using Ragblade.Engine.Hosting;

namespace Ragblade;

/// <summary>A command line the executable cannot run with; the message says what to change.</summary>
public sealed class HostOptionException : Exception
{
    public HostOptionException(string message) : base(message) { }
}

/// <summary>
/// How the executable is hosted: window or not, how long, where saves go, scripted input. Nothing here
/// tunes the game; that is the content's job.
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// Inclusive limit for each side, checked in WindowSize and quoted in its error message.
    /// </summary>
    public const int MaximumWindowSide = 16384;

    /// <summary>
    /// Plain text, not interpolated: the defaults and limits quoted here are copies, to be kept in
    /// step with the code by hand. The indentation of the closing quotes is stripped from each
    /// line, so moving them shifts the whole text.
    /// </summary>
    public const string Usage = """
        Usage: Ragblade [options]

          --headless         run without a window or drawing, on a fixed 1/60 s frame
          --frames N         run N frames, then quit (N >= 1)
          --level N          play level N (N >= 1); it becomes the saved level, so the
                             next run without --level continues from it
          --data-dir DIR     keep saves in DIR instead of the per-user data folder
          --screenshot FILE  save the last frame as a PNG before quitting (needs a window)
          --window WxH       window size in pixels, for example 540x960 (the default)
          --input FILE       replay timed pointer and key events from FILE (the window's own input is ignored)
          --seed N           seed the random generator with N (N >= 0; else a replay's seed, else the clock)
          --record FILE      write the run's input (the bot's or the window's) to FILE at exit, as a
                             replay for --input that plays the same run again
          --autoplay         let the bot play the level through the pointer until it is won
                             or lost (on the fixed 1/60 s frame; the seed is 0 unless given);
                             exits 0 on a win, 3 on a loss, 4 when it has used its 40 flings
                             (or 10 minutes of play) without either
          --state-hash       print a hash of the game's state at exit, as "state-hash: <hex>"
          --content DIR      play the content (scenes, templates, settings) in DIR instead of
                             the content the game was built with; F5 reloads it
          --dev              answer the keys used while developing the game (see the README)
          --help             show this help
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given, which an autoplay run turns into int.MaxValue frames.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>0 keeps the saved level.</summary>
    public int Level { get; private set; }

    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// The size used when --window is given or no remembered window size exists; a headless run
    /// loads no remembered size, so it takes this one.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string? InputFile { get; private set; }
    /// <summary>
    /// Null is kept apart from 0, a valid seed: only on null does Play turn to the replay's seed,
    /// then to 0 for a replay or the bot, then to the clock.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>Where the run's input is written as a replay at exit; null writes none.</summary>
    public string? RecordFile { get; private set; }

    public bool StateHash { get; private set; }

    /// <summary>The bot plays the level.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>A content folder to play instead of the one copied beside the executable.</summary>
    public string? ContentDir { get; private set; }

    /// <summary>Whether --window was given (else the window opens at its remembered size).</summary>
    public bool WindowGiven { get; private set; }

    /// <summary>The keys used while developing the game are answered.</summary>
    public bool Dev { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Throws on the first bad argument and returns only a complete result. Help is just a flag
    /// here, so a mistake elsewhere on the line is still reported instead of the help.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int equals = arg.IndexOf('=');
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". The index must
            // exceed 2 to leave a name after the dashes: "--=x" stays whole and ends as an unknown
            // option, as does "-h=1".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            // Repeats are refused by name, so "--seed 1 --seed=2" fails too. Only names with two
            // dashes count: a second "-h" passes, and a repeated stray word gets the message of
            // the default case.
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal))
                throw new HostOptionException($"{name} is given more than once.");

            switch (name)
            {
                case "--help" or "-h":
                    NoValue(name, inline);
                    options.Help = true;
                    break;
                case "--dev":
                    NoValue(name, inline);
                    options.Dev = true;
                    break;
                case "--headless":
                    NoValue(name, inline);
                    options.Headless = true;
                    break;
                case "--frames":
                    options.Frames = PositiveInt(name, Value(args, ref i, name, inline));
                    break;
                case "--level":
                    options.Level = PositiveInt(name, Value(args, ref i, name, inline));
                    break;
                case "--data-dir":
                    options.DataDir = Path(name, Value(args, ref i, name, inline));
                    // Only an existing file is refused; a folder that does not exist yet is
                    // accepted.
                    if (File.Exists(options.DataDir))
                        throw new HostOptionException($"--data-dir '{options.DataDir}' is a file, not a folder.");
                    break;
                case "--screenshot":
                    options.Screenshot = Path(name, Value(args, ref i, name, inline));
                    if (Directory.Exists(options.Screenshot))
                        throw new HostOptionException($"--screenshot '{options.Screenshot}' is a folder; give a file name such as shot.png.");
                    break;
                case "--window":
                    (options.Width, options.Height) = WindowSize(Value(args, ref i, name, inline));
                    options.WindowGiven = true;
                    break;
                case "--input":
                    options.InputFile = Path(name, Value(args, ref i, name, inline));
                    break;
                case "--record":
                    options.RecordFile = Path(name, Value(args, ref i, name, inline));
                    if (Directory.Exists(options.RecordFile))
                        throw new HostOptionException($"--record '{options.RecordFile}' is a folder; give a file name such as run.txt.");
                    break;
                case "--seed":
                    string seed = Value(args, ref i, name, inline);
                    // NumberStyles.None allows digits only, without sign or spaces, so whatever
                    // parses is already 0 or more. A number above int.MaxValue gets this same
                    // message.
                    if (!int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                        throw new HostOptionException($"--seed needs a whole number of 0 or more, got '{seed}'.");
                    options.Seed = n;
                    break;
                case "--autoplay":
                    NoValue(name, inline);
                    options.Autoplay = true;
                    break;
                case "--state-hash":
                    NoValue(name, inline);
                    options.StateHash = true;
                    break;
                case "--content":
                    options.ContentDir = Path(name, Value(args, ref i, name, inline));
                    if (!Directory.Exists(options.ContentDir))
                        throw new HostOptionException($"--content '{options.ContentDir}' is not a folder.");
                    break;
                default:
                    // Reports the whole argument rather than the name, so an inline value shows as
                    // it was typed.
                    throw new HostOptionException(arg.StartsWith('-')
                        ? $"Unknown option '{arg}'. Try --help."
                        : $"Unexpected argument '{arg}'. Try --help.");
            }
        }
        // Checked after the loop, because the two options may come in either order.
        if (options.Headless && options.Screenshot != null)
            throw new HostOptionException("--screenshot needs drawing, and --headless draws nothing: drop one of them.");
        if (options.Autoplay && options.InputFile != null)
            throw new HostOptionException("--autoplay plays by itself and --input replays a file: drop one of them.");
        return options;
    }

    /// <summary>Reads and parses the --input file; a missing or malformed file is an option error.</summary>
    public InputScript? LoadInputScript()
    {
        if (InputFile == null) return null;
        string text;
        try { text = File.ReadAllText(InputFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostOptionException($"--input: cannot read '{InputFile}': {e.Message}");
        }
        // Parsed outside the first try, so an unreadable file and a malformed one get different
        // messages.
        try { return InputScript.Parse(text, InputFile); }
        catch (FormatException e) { throw new HostOptionException($"--input: {e.Message}"); }
    }

    private static void NoValue(string name, string? inline)
    {
        if (inline != null) throw new HostOptionException($"{name} takes no value.");
    }

    /// <summary>
    /// An inline value wins, even an empty one, which the caller's own check then refuses.
    /// Otherwise the next argument is taken and i moves past it, so the loop does not read it as an
    /// option. One starting with "--" is not taken, but "-5" is: "--seed -5" fails on its number,
    /// not as a missing value.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null) return inline;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new HostOptionException($"{name} needs a value.");
        return args[++i];
    }

    private static int PositiveInt(string name, string value)
    {
        // Digits alone that do not parse can only be too large, as 2147483648 is, so this case
        // gets its own message before the general check.
        if (value.Length > 0 && value.All(char.IsAsciiDigit) && !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw new HostOptionException($"{name} {value} is too large; the most is {int.MaxValue}.");
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new HostOptionException($"{name} needs a whole number of 1 or more, got '{value}'.");
        return n;
    }

    private static string Path(string name, string value)
    {
        // The full name is needed because this method, also called Path, hides the System.IO type
        // inside the class.
        if (value.Length == 0 || value.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0)
            throw new HostOptionException($"{name} needs a path, got '{value}'.");
        return value;
    }

    private static (int Width, int Height) WindowSize(string value)
    {
        // Lowercasing first lets "540X960" pass. "540x960x2" splits into three parts and is
        // refused, as is "x960", whose first part is empty.
        string[] parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 1 && h >= 1 && w <= MaximumWindowSide && h <= MaximumWindowSide)
            return (w, h);
        throw new HostOptionException($"--window needs WIDTHxHEIGHT in pixels (1 to {MaximumWindowSide}), for example 540x960, got '{value}'.");
    }
}
