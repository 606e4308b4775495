using System.Globalization;
using System.Text;
using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Timing;

namespace Vantrel;

/// <summary>
/// The publisher's SDK as it stands on this machine, with no network: each call is appended to
/// "analytics.jsonl" in the data folder as one JSON line, <c>{"time": ..., "call": ..., "args": {...}}</c>,
/// so a level's reports can be read after a run. Like the real SDK it times each level itself: a finish
/// line also carries the play time since that level's start report, in real seconds (0 without a start),
/// and, when the start asked for it, the frame rate over the level.
/// </summary>
public sealed class AnalyticsFileSdk : IVantrelSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly Dictionary<string, (float Time, int Frame, bool MeasureFrameRate)> _startedLevels = new();
    private bool _warnedWrite;

    /// <summary>Whether the SDK was started, by itself or by hand.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The player identifier of a manual start; empty otherwise.</summary>
    public string UserId { get; private set; } = "";

    public int CallsWritten { get; private set; }
    public int CallsLost { get; private set; }
    public string LastCall { get; private set; } = "";

    /// <summary>The level reported started and not finished yet, or empty.</summary>
    public string LevelInProgress { get; private set; } = "";

    public string FilePath => DataStore.PathOf(FileName);

    public void RaiseLevelStartEvent(string levelId, bool measureFrameRate, string skin, string gameType)
    {
        _startedLevels[levelId] = (Time.UnscaledTimeSinceStart, Time.FrameCount, measureFrameRate);
        LevelInProgress = levelId;
        Append("RaiseLevelStartEvent", w =>
        {
            w.WriteString("levelId", levelId);
            w.WriteBoolean("measureFrameRate", measureFrameRate);
            w.WriteString("skin", skin);
            w.WriteString("gameType", gameType);
        }, null);
    }

    public void RaiseLevelFinishedEvent(string levelId, LevelFinishedResult result, string reason, string enemy, string gameType)
    {
        float playTime = 0f;
        float? frameRate = null;
        if (_startedLevels.Remove(levelId, out var start))
        {
            playTime = System.Math.Max(0f, Time.UnscaledTimeSinceStart - start.Time);
            if (start.MeasureFrameRate && playTime > 0f) frameRate = (Time.FrameCount - start.Frame) / playTime;
        }
        if (LevelInProgress == levelId) LevelInProgress = "";
        Append("RaiseLevelFinishedEvent", w =>
        {
            w.WriteString("levelId", levelId);
            w.WriteString("result", result.ToString());
            w.WriteString("reason", reason);
            w.WriteString("enemy", enemy);
            w.WriteString("gameType", gameType);
        }, w =>
        {
            w.WriteNumber("playTime", System.Math.Round(playTime, 3));
            if (frameRate.HasValue) w.WriteNumber("frameRate", System.Math.Round(frameRate.Value, 1));
        });
    }

    public void StartSDK()
    {
        IsStarted = true;
        Append("StartSDK", _ => { }, null);
    }

    public void ManualSDKStart(string userId)
    {
        IsStarted = true;
        UserId = userId ?? "";
        Append("ManualSDKStart", w => w.WriteString("userId", UserId), null);
    }

    private void Append(string call, Action<Utf8JsonWriter> args, Action<Utf8JsonWriter>? extra)
    {
        LastCall = call;
        string line = Line(call, args, extra);
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A line cut short by a crash stays on its own line; the new one starts on the next.
            bool needsBreak = false;
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                needsBreak = file.ReadByte() != '\n';
            }
            file.Seek(0, SeekOrigin.End);
            byte[] bytes = Encoding.UTF8.GetBytes((needsBreak ? "\n" : "") + line + "\n");
            file.Write(bytes, 0, bytes.Length);
            file.Flush(flushToDisk: true);
            CallsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CallsLost++;
            if (_warnedWrite) return;
            _warnedWrite = true;
            Log.Warning($"Analytics could not be written to '{path}': {e.Message}");
        }
    }

    private static string Line(string call, Action<Utf8JsonWriter> args, Action<Utf8JsonWriter>? extra)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("call", call);
            w.WriteStartObject("args");
            args(w);
            w.WriteEndObject();
            extra?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
