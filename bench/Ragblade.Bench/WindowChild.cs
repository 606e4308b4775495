using System.Diagnostics;

namespace Ragblade.Bench;

/// <summary>
/// Window benchmarks run in a child process of the bench under a virtual X server (xvfb-run) when there is
/// no display, so that a missing display fails one benchmark with a clear message rather than the bench.
/// </summary>
public static class WindowChild
{
    /// <summary>The hidden first argument that makes the bench a window child.</summary>
    public const string Flag = "--window-child";

    /// <summary>Runs this bench as a child with <paramref name="args"/>, passes its figures on, and fails if it fails.</summary>
    public static void Run(params string[] args)
    {
        string self = typeof(WindowChild).Assembly.Location;
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display)
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x2048x24");
            start.ArgumentList.Add("dotnet");
        }
        else start.FileName = "dotnet";
        start.ArgumentList.Add(self);
        start.ArgumentList.Add(Flag);
        foreach (string a in args) start.ArgumentList.Add(a);
        Process child;
        try { child = Process.Start(start) ?? throw new InvalidOperationException("could not start the window child"); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"window benchmarks need a display or xvfb-run ({start.FileName}: {e.Message})");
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
}
