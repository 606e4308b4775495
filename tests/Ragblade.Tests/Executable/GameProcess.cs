using System.Diagnostics;
using System.Text;

namespace Ragblade.Tests.Executable;

/// <summary>
/// The real executable run as a child process (built beside the tests, same configuration), for what only
/// a process shows: exit codes, standard error, signals, kills and locks.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ExecutablePath
    {
        get
        {
            // tests/Ragblade.Tests/bin/<configuration>/<framework>/ → src/Ragblade/bin/<configuration>/<framework>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            DirectoryInfo root = here;
            while (!File.Exists(Path.Combine(root.FullName, "Ragblade.slnx"))) root = root.Parent ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
            string path = Path.Combine(root.FullName, "src", "Ragblade", "bin", configuration, framework, "Ragblade.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The executable is not built beside the tests.", path);
            return path;
        }
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public string Output { get { lock (_gate) return _out.ToString(); } }
    public string Error { get { lock (_gate) return _err.ToString(); } }

    /// <summary>The signals that quit the game.</summary>
    public static readonly IReadOnlyList<string> QuitSignals = new[] { "HUP", "INT", "TERM" };

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.
    /// The game starts as a terminal or a desktop starts it, with the quit signals at their default action: a
    /// signal that whoever runs the tests ignores (a job started with nohup ignores SIGHUP, one started in the
    /// background of a script SIGINT) stays ignored in its children, and the runtime leaves an ignored signal
    /// ignored however the game registers for it.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? prefix = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // env replaces itself with the game, so the process's id is the game's.
        info.ArgumentList.Add("--default-signal=" + string.Join(',', QuitSignals));
        if (prefix != null)
            foreach (string p in prefix) info.ArgumentList.Add(p);
        info.ArgumentList.Add(dotnet);
        info.ArgumentList.Add(ExecutablePath);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null)
            foreach ((string key, string? value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        return new GameProcess(new Process { StartInfo = info });
    }

    /// <summary>Runs the game to its end and returns it (exit code, output and error read).</summary>
    public static GameProcess Run(params string[] args) => Run(args, null);

    public static GameProcess Run(IEnumerable<string> args, IDictionary<string, string?>? environment, IReadOnlyList<string>? prefix = null)
    {
        GameProcess game = Start(args, environment, prefix);
        game.WaitForExit();
        return game;
    }

    public void WaitForExit(int milliseconds = 120_000)
    {
        if (!_process.WaitForExit(milliseconds))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {milliseconds} ms.\n{Output}\n{Error}");
        }
        _process.WaitForExit();
    }

    /// <summary>Waits until the game has printed <paramref name="text"/> on its standard output.</summary>
    public bool WaitForOutput(string text, int milliseconds = 60_000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    public void Signal(string name) => RunTool("kill", "-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the game has a handler of its own for the signal <paramref name="name"/> (HUP, INT, TERM) at this moment.</summary>
    public bool Catches(string name)
    {
        int number = name switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentException("Unknown signal " + name, nameof(name)) };
        foreach (string line in File.ReadLines($"/proc/{Id}/status"))
            if (line.StartsWith("SigCgt:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
        throw new InvalidOperationException($"/proc/{Id}/status has no SigCgt line.");
    }

    public void KillHard() => _process.Kill();

    public static void RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed with {p.ExitCode}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
