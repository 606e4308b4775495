using System.Diagnostics;

namespace Ragblade.Bench;

/// <summary>
/// Window benchmarks run in a child process of the bench: on the display in DISPLAY when there is one, else on
/// a virtual X server (Xvfb) the bench starts for the child and stops after it. The server picks a free display
/// number itself and reports it, so benches and test runs starting servers at the same moment never race for
/// one number. A missing X server fails one benchmark with a clear message rather than the bench.
/// </summary>
public static class WindowChild
{
    /// <summary>The hidden first argument that makes the bench a window child.</summary>
    public const string Flag = "--window-child";

    /// <summary>Runs this bench as a child with <paramref name="args"/>, passes its figures on, and fails if it fails.</summary>
    public static void Run(params string[] args)
    {
        string self = typeof(WindowChild).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using VirtualDisplay? server = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? VirtualDisplay.Start() : null;
        if (server != null) start.Environment["DISPLAY"] = server.Name;
        start.ArgumentList.Add(self);
        start.ArgumentList.Add(Flag);
        foreach (string a in args) start.ArgumentList.Add(a);
        Process child;
        try { child = Process.Start(start) ?? throw new InvalidOperationException("could not start the window child"); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"could not start the window child ({start.FileName}: {e.Message})");
        }
        using Process running = child;
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string? line;
        // Raylib's own log lines (INFO:, WARNING:) are not figures.
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (!line.StartsWith("INFO:", StringComparison.Ordinal) && !line.StartsWith("WARNING:", StringComparison.Ordinal)) Console.WriteLine(line);
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"the window benchmark '{string.Join(' ', args)}' failed (exit {child.ExitCode}): {errors.Result.Trim()}");
    }

    /// <summary>A virtual X server of the bench's own, on the first free display number; stopped when disposed.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        /// <summary>The display, as DISPLAY takes it (":7").</summary>
        public string Name { get; }

        public static VirtualDisplay Start()
        {
            // -displayfd 1: the server tries display numbers upwards until one is free and writes it to its
            // standard output once it accepts connections.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x2048x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            Process server;
            try { server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb"); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"window benchmarks need a display (DISPLAY) or Xvfb ({e.Message})");
            }
            Task<string> errors = server.StandardError.ReadToEndAsync();
            Task<string?> number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out int display))
            {
                Stop(server);
                throw new InvalidOperationException($"Xvfb did not report a display: {(errors.IsCompleted ? errors.Result.Trim() : "no answer within 20 s")}");
            }
            return new VirtualDisplay(server, ":" + display.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public void Dispose() => Stop(_server);

        private static void Stop(Process server)
        {
            try
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }
}
