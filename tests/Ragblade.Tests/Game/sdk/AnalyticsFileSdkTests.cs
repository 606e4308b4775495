/*
 * Checks what AnalyticsFileSdk does with its file when calls arrive through the public SDK entry
 * points. Each test boots a game, prepares the file's place in the run's data folder before the
 * first report, makes its calls and compares the file or the log with the SDK's own counters. One
 * starts from a file that ends in the middle of a line, the other from a place where no file can
 * be written.
 */
using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Tests.Game.core;
using Vantrel;

namespace Ragblade.Tests.Game.sdk;

/// <summary>The SDK stand-in's file: one JSON line per call, kept readable after a crash, never a crash itself.</summary>
public class AnalyticsFileSdkTests
{
    [Fact]
    public void Each_call_appends_one_line_after_what_an_earlier_run_left_even_a_line_cut_short()
    {
        using var run = new GameRun().Boot();
        run.WriteFile(AnalyticsFileSdk.FileName, "{\"time\": \"2026-01-01T00:00:00.000Z\", \"call\": \"StartSDK\", \"args\": {}}\n{\"time\": \"2026-01-01T00:0");
        var sdk = (AnalyticsFileSdk)VantrelIntegration.Sdk!;

        SDKIntegration.VantrelManualStart.StartSDK("player-7");
        SDKIntegration.VantrelManualStart.StartSDK();
        VantrelIntegration.RaiseLevelFinishedEvent("level_2", LevelFinishedResult.lose, "lose", "", "");

        string[] lines = run.FileText(AnalyticsFileSdk.FileName).Split('\n');
        // Splitting gives the old whole line, the cut line, three new reports and the empty text
        // after the last newline. The new reports therefore start at index 2.
        Assert.Equal(6, lines.Length);
        Assert.Equal("", lines[^1]);
        using (JsonDocument manual = JsonDocument.Parse(lines[2]))
        {
            Assert.Equal("ManualSDKStart", manual.RootElement.GetProperty("call").GetString());
            Assert.Equal("player-7", manual.RootElement.GetProperty("args").GetProperty("userId").GetString());
            Assert.True(DateTime.TryParse(manual.RootElement.GetProperty("time").GetString(), out _));
        }
        using (JsonDocument start = JsonDocument.Parse(lines[3]))
            Assert.Empty(start.RootElement.GetProperty("args").EnumerateObject());
        // No start was reported for this level, so the time played is zero.
        using (JsonDocument end = JsonDocument.Parse(lines[4]))
            Assert.Equal(0.0, end.RootElement.GetProperty("playTime").GetDouble());
        // The second StartSDK call, made without an id, leaves the earlier one in place.
        Assert.Equal("player-7", VantrelLauncher.UserId);
        Assert.True(sdk.IsStarted);
        Assert.Equal(3, sdk.CallsWritten);
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_reports_with_one_warning()
    {
        using var run = new GameRun().Boot();
        // A directory that bears the file's name makes each attempt to write fail.
        Directory.CreateDirectory(Path.Combine(run.DataFolder, AnalyticsFileSdk.FileName));
        var warnings = new List<string>();
        void OnLog(string m, string s, LogKind k) { if (k == LogKind.Warning) warnings.Add(m); }
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block even when a call throws.
        Log.MessageLogged += OnLog;
        try
        {
            VantrelIntegration.RaiseLevelStartEvent("level_1", true, "", "");
            VantrelIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.win, "win", "", "");
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Single(warnings, w => w.Contains(AnalyticsFileSdk.FileName));
        Assert.Equal(2, ((AnalyticsFileSdk)VantrelIntegration.Sdk!).CallsLost);
    }
}
