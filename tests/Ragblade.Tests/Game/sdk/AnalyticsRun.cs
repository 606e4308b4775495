using System.Numerics;
using System.Text.Json;
using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Tests.Game.core;
using Vantrel;

namespace Ragblade.Tests.Game.sdk;

/// <summary>One report line of the SDK stand-in's file.</summary>
internal sealed record Report(string Call, JsonElement Args, double? PlayTime)
{
    public string Arg(string name) => Args.GetProperty(name).ValueKind == JsonValueKind.String ? Args.GetProperty(name).GetString()! : Args.GetProperty(name).GetRawText();
}

/// <summary>The real game booted on the headless host (its levels report to the SDK stand-in), with a record of what was logged.</summary>
internal sealed class AnalyticsRun : IDisposable
{
    private static readonly Vector2 PressAt = new(270f, 420f);

    public readonly GameRun Run;
    public readonly List<(string Message, LogKind Kind)> Logged = new();

    public AnalyticsRun(int level = 0, float frameTime = 1f / 60f)
    {
        Run = new GameRun(frameTime: frameTime).Boot(level);
        Log.MessageLogged += OnLog;
    }

    public LevelController Level => LevelController.Instance!;

    /// <summary>Calls a level operation from inside a frame, as the game's own callers do.</summary>
    public void InFrame(Action action)
    {
        FrameHook.Next(action);
        Run.Frames(1);
    }

    /// <summary>A real press, drag and release on the touch panel: the hero's first fling starts the level.</summary>
    public void Fling(Vector2 units)
    {
        Vector2 pixels = units / InputPanel.Instance!.WorldPerPixel.X;
        Run.Host.PressPointer(PressAt);
        Run.Host.RunFrame();
        Run.Host.MovePointer(PressAt + pixels);
        Run.Host.RunFrame();
        Run.Host.ReleasePointer(PressAt + pixels);
        Run.Host.RunFrame();
    }

    public List<Report> Reports()
    {
        var reports = new List<Report>();
        if (!Run.HasFile(AnalyticsFileSdk.FileName)) return reports;
        foreach (string line in Run.FileText(AnalyticsFileSdk.FileName).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            Assert.True(root.TryGetProperty("time", out _), line);
            double? playTime = root.TryGetProperty("playTime", out JsonElement p) ? p.GetDouble() : null;
            reports.Add(new Report(root.GetProperty("call").GetString()!, root.GetProperty("args").Clone(), playTime));
        }
        return reports;
    }

    public IEnumerable<string> Errors => Logged.Where(m => m.Kind == LogKind.Error).Select(m => m.Message);

    public IEnumerable<string> Messages(string start) => Logged.Where(m => m.Message.StartsWith(start)).Select(m => m.Message);

    private void OnLog(string message, string stack, LogKind kind) => Logged.Add((message, kind));

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Run.Dispose();
    }
}
