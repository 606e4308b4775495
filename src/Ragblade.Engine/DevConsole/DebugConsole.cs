using System.Text;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.DevConsole;

/// <summary>
/// The in-game debug console: the backquote key opens and closes it; typed text goes to its input line
/// (and to nothing else in the game while it is open); Enter runs the command and prints the answer with
/// whatever the command logged; Up and Down walk the history, Tab completes a command name, Escape closes.
/// One console serves the whole run: a second one removes itself.
/// </summary>
public sealed class DebugConsole : Component
{
    public static DebugConsole? Instance { get; private set; }

    [Serialized] private SceneObject? _panel;
    [Serialized] private UIText? _output;
    [Serialized] private UIText? _inputLine;
    [Serialized] private int _maxOutputLines = 14;
    [Serialized] private int _maxHistory = 50;
    [Serialized] private int _maxLineLength = 120;

    private readonly List<string> _outputLines = new();
    private readonly List<string> _history = new();
    private readonly StringBuilder _line = new();
    private int _historyIndex;
    private bool _inputChanged = true;

    public bool IsOpen { get; private set; }
    public IReadOnlyList<string> OutputLines => _outputLines;
    public IReadOnlyList<string> History => _history;
    public string InputText => _line.ToString();

    /// <summary>Forgets the console of an earlier runtime; the composition root calls it for each new one.</summary>
    public static void ForgetInstance() => Instance = null;

    protected internal override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
        ConsoleCommands.Register("help", "Lists the commands.", _ => Help());
        ConsoleCommands.Register("clear", "Clears the console.", _ => { _outputLines.Clear(); RefreshOutput(); return null; });
        _panel?.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        if (IsOpen && Runtime.Current != null) Runtime.Current.Input.KeysCaptured = false;
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Runtime.Require().Input.KeysCaptured = true;
        _panel?.SetActive(true);
        _inputChanged = true;
        RefreshOutput();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Runtime.Require().Input.KeysCaptured = false;
        _panel?.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        InputState input = Runtime.Require().Input;
        if (input.WasKeyPressed(Key.Backquote))
        {
            if (IsOpen) Close();
            else Open();
            return;
        }
        if (!IsOpen) return;
        if (input.WasKeyPressed(Key.Escape))
        {
            Close();
            return;
        }
        foreach (char c in input.TypedText)
        {
            if (c == '`' || char.IsControl(c) || _line.Length >= _maxLineLength) continue;
            _line.Append(c);
            _inputChanged = true;
        }
        if (input.WasKeyPressed(Key.Backspace) && _line.Length > 0)
        {
            _line.Length--;
            _inputChanged = true;
        }
        if (input.WasKeyPressed(Key.Up)) StepHistory(-1);
        if (input.WasKeyPressed(Key.Down)) StepHistory(+1);
        if (input.WasKeyPressed(Key.Tab)) Complete();
        if (input.WasKeyPressed(Key.Enter))
        {
            string line = _line.ToString();
            _line.Clear();
            _inputChanged = true;
            Submit(line);
        }
        if (_inputChanged) RefreshInput();
    }

    /// <summary>Runs a line as if typed: it joins the history, and the line and its answer are printed.</summary>
    public void Submit(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return;
        if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
        while (_history.Count > _maxHistory) _history.RemoveAt(0);
        _historyIndex = _history.Count;
        Print("> " + line);
        string answer = Run(line);
        foreach (string part in answer.Split('\n')) Print(part);
    }

    /// <summary>The answer to a command line: what the command returned and what it logged, or why it did not run.</summary>
    public static string Run(string line)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return "";
        ConsoleCommand? command = ConsoleCommands.Find(words[0]);
        if (command == null) return $"Unknown command '{words[0]}'. Type help to list the commands.";

        var said = new List<string>();
        void Hear(string message, string stack, LogKind kind) => said.Add(message);
        Log.MessageLogged += Hear;
        string? answer;
        try
        {
            answer = command.Run(words[1..]);
        }
        catch (Exception e)
        {
            Log.MessageLogged -= Hear;
            Log.Exception(e, $"console command {command.Name}");
            return $"{command.Name} failed: {e.Message}";
        }
        finally
        {
            Log.MessageLogged -= Hear;
        }
        if (!string.IsNullOrEmpty(answer)) said.Add(answer);
        return said.Count == 0 ? "Done." : string.Join('\n', said);
    }

    private static string Help()
    {
        var text = new StringBuilder("Commands:");
        foreach (ConsoleCommand c in ConsoleCommands.All) text.Append('\n').Append(c.Name).Append(" - ").Append(c.Description);
        return text.ToString();
    }

    private void Print(string line)
    {
        _outputLines.Add(line);
        while (_outputLines.Count > System.Math.Max(1, _maxOutputLines)) _outputLines.RemoveAt(0);
        RefreshOutput();
    }

    private void StepHistory(int step)
    {
        if (_history.Count == 0) return;
        _historyIndex = System.Math.Clamp(_historyIndex + step, 0, _history.Count);
        _line.Clear();
        if (_historyIndex < _history.Count) _line.Append(_history[_historyIndex]);
        _inputChanged = true;
    }

    private void Complete()
    {
        string start = _line.ToString();
        if (start.Contains(' ')) return;
        var matches = new List<string>();
        foreach (ConsoleCommand c in ConsoleCommands.All)
            if (c.Name.StartsWith(start, StringComparison.Ordinal)) matches.Add(c.Name);
        if (matches.Count == 1)
        {
            _line.Clear().Append(matches[0]);
            _inputChanged = true;
        }
        else if (matches.Count > 1) Print(string.Join("  ", matches));
    }

    private void RefreshOutput()
    {
        if (_output != null && !_output.IsDestroyed) _output.Text = string.Join('\n', _outputLines);
    }

    private void RefreshInput()
    {
        _inputChanged = false;
        // Markup typed by hand is shown as typed, not read as colour.
        if (_inputLine != null && !_inputLine.IsDestroyed) _inputLine.Text = "> " + _line.ToString().Replace("<", "<\u200B") + "_";
    }
}
