/*
 * Plays levels on the headless host and compares the reports in the SDK's file with the log
 * messages. Most tests use AnalyticsRun: InFrame performs a level operation inside a frame and so
 * adds one frame to the time played, and Reports reads the whole file afresh, so its list grows
 * over a test. The last two go without it, one calling LevelResultSender directly and one starting
 * a level without the boot scene's level manager.
 */
using System.Numerics;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.core;
using SDKIntegration;
using Vantrel;

namespace Ragblade.Tests.Game.sdk;

/// <summary>Level start and end reports to the publisher's SDK stand-in, from the real game on the headless host.</summary>
public class LevelAnalyticsTests
{
    [Fact]
    public void The_first_fling_reports_the_start_and_a_win_reports_the_end_with_the_seconds_played()
    {
        using var a = new AnalyticsRun();
        a.Run.Frames(60);
        // A second of idling after the boot sends nothing; the start depends on the fling.
        Assert.Empty(a.Reports());

        a.Fling(new Vector2(-4f, 1f));
        List<Report> reports = a.Reports();
        Report start = Assert.Single(reports);
        Assert.Equal("RaiseLevelStartEvent", start.Call);
        // Arg returns the raw JSON text of values that are not strings, so the boolean is compared
        // as "true".
        Assert.Equal(("level_1", "true", "", ""), (start.Arg("levelId"), start.Arg("measureFrameRate"), start.Arg("skin"), start.Arg("gameType")));
        Assert.Equal(new[] { "Level start: <color=green>1</color>" }, a.Messages("Level start"));
        Assert.Contains("Level start: <color=green>1</color>", DisplayLog.Instance!.Lines.Select(l => l.Text));

        a.Run.Frames(120);
        a.InFrame(() => a.Level.WinLevel());
        reports = a.Reports();
        Assert.Equal(new[] { "RaiseLevelStartEvent", "RaiseLevelFinishedEvent" }, reports.Select(r => r.Call));
        Report end = reports[1];
        Assert.Equal(("level_1", "win", "win", "", ""), (end.Arg("levelId"), end.Arg("result"), end.Arg("reason"), end.Arg("enemy"), end.Arg("gameType")));
        // The 120 frames after the fling and the frame of the win, in real seconds.
        Assert.Equal(121.0 / 60.0, end.PlayTime!.Value, 2);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_win_at_level_3_after_42_and_a_half_real_seconds_of_slow_motion_reports_that_time()
    {
        // Quarter-second frames add up to exactly 42.5 s.
        using var a = new AnalyticsRun(level: 3, frameTime: 0.25f);
        a.InFrame(() => a.Level.StartLevel());
        Time.TimeScale = 0.2f;
        // These 169 frames and the frame of the win make 170 × 0.25 = 42.5 s. Scaled time would
        // give only 8.5, so the result tells the two clocks apart.
        a.Run.Frames(169);
        // The time scale still stands, so nothing ended the slow motion early and the whole span
        // was played in it.
        Assert.Equal(0.2f, Time.TimeScale);
        a.InFrame(() => a.Level.WinLevel());

        Assert.Equal(new[] { "Level end: <color=green>3</color> Result: <color=green>win</color> Playtime: <color=green>42.5</color> Reason: <color=green>win</color>" },
            a.Messages("Level end"));
        Report end = a.Reports()[1];
        Assert.Equal(("level_3", "win", "win"), (end.Arg("levelId"), end.Arg("result"), end.Arg("reason")));
        // The comparison can be exact because 0.25 and its sums have exact binary values.
        Assert.Equal(42.5, end.PlayTime);
    }

    [Fact]
    public void A_restart_before_the_first_fling_is_reported_with_no_time_played_and_the_next_scene_reports_afresh()
    {
        using var a = new AnalyticsRun();
        a.Run.Frames(300);
        a.InFrame(() => a.Level.RestrtLevel());

        // A restart without a start logs an error but still sends its end report. The playtime
        // stays 0 although 300 frames, five seconds, have passed.
        Assert.Equal(new[] { "Level not started!" }, a.Errors);
        Assert.Equal(new[] { "Level end: <color=green>1</color> Result: <color=green>manual_restart</color> Playtime: <color=green>0</color> Reason: <color=green></color>" },
            a.Messages("Level end"));
        Report end = Assert.Single(a.Reports());
        Assert.Equal(("RaiseLevelFinishedEvent", "level_1", "manual_restart", ""), (end.Call, end.Arg("levelId"), end.Arg("result"), end.Arg("reason")));
        Assert.Equal(0.0, end.PlayTime);

        // The reloaded level has a reporter of its own.
        a.Run.Frames(2);
        a.InFrame(() => a.Level.StartLevel());
        // The file outlasts the scene, so the old level's end stands before the new level's start.
        Assert.Equal(new[] { "RaiseLevelFinishedEvent", "RaiseLevelStartEvent" }, a.Reports().Select(r => r.Call));
    }

    [Theory]
    [InlineData("win", "win", "win")]
    [InlineData("lose", "lose", "lose")]
    [InlineData("restart", "manual_restart", "")]
    public void The_first_end_of_a_level_is_its_only_report_and_a_second_start_is_refused(string ending, string result, string reason)
    {
        using var a = new AnalyticsRun();
        a.InFrame(() => a.Level.StartLevel());
        // The second start only logs an error; the list of reports below holds a single start.
        a.InFrame(() => a.Level.StartLevel());
        Assert.Equal(new[] { "Level alredy started!" }, a.Errors);

        // All the endings run within one frame, so the later ones follow the first directly.
        a.InFrame(() =>
        {
            switch (ending)
            {
                case "win": a.Level.WinLevel(); break;
                case "lose": a.Level.DefeetLevel(); break;
                default: a.Level.RestrtLevel(); break;
            }
            // Later events of the same scene are no longer heard.
            a.Level.WinLevel();
            a.Level.DefeetLevel();
        });
        List<Report> reports = a.Reports();
        Assert.Equal(new[] { "RaiseLevelStartEvent", "RaiseLevelFinishedEvent" }, reports.Select(r => r.Call));
        Assert.Equal((result, reason), (reports[1].Arg("result"), reports[1].Arg("reason")));
        // The later endings add no error either: they never get as far as the sender, which would
        // have logged its own refusal.
        Assert.Equal(new[] { "Level alredy started!" }, a.Errors);
    }

    [Fact]
    public void The_sender_refuses_a_second_end_itself()
    {
        using var run = new GameRun().Boot();
        // Calling the sender directly reaches its own guard against a second end, which a level's
        // events do not trigger.
        var sender = new LevelResultSender(displayLog: false);
        var errors = new List<string>();
        void OnLog(string m, string s, Ragblade.Engine.Diagnostics.LogKind k) { if (k == Ragblade.Engine.Diagnostics.LogKind.Error) errors.Add(m); }
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            sender.SendStartLevel();
            sender.SendFinishLevel(LevelFinishedResult.lose, "lose");
            sender.SendFinishLevel(LevelFinishedResult.win, "win");
        }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }
        Assert.Equal(new[] { "Level alredy finishd!" }, errors);
        Assert.True(sender.IsFinishd);
        Assert.Equal(1, sender.LevelId);
        // One start and one end: the refused win wrote nothing, so the loss stands as the result.
        Assert.Equal(2, run.FileText(AnalyticsFileSdk.FileName).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_level_played_without_the_level_manager_says_so_and_sends_nothing()
    {
        using var run = new GameRun();
        var messages = new List<string>();
        void OnLog(string m, string s, Ragblade.Engine.Diagnostics.LogKind k) => messages.Add(m);
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            // The level starts without Boot, so no level manager exists when it begins.
            run.StartLevelAlone(1);
            run.Frames(1);
            FrameHook.Next(() => GameController.LevelController.Instance!.StartLevel());
            run.Frames(1);
            FrameHook.Next(() => GameController.LevelController.Instance!.WinLevel());
            run.Frames(1);
        }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }
        Assert.Contains("Level started without LevelManager, game data will not be sent.", messages);
        // The file must not exist at all, which shows that neither the start nor the win was sent.
        Assert.False(run.HasFile(AnalyticsFileSdk.FileName));
    }
}
