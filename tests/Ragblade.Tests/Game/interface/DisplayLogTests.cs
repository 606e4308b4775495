/*
 * Checks the on-screen log by booting the game, logging through Log or DisplayLog.Print, and
 * reading the overlay's lines back. Log.Error and Log.Exception add two lines each, the message
 * and then its stack trace, while Print adds one, and many of the counts and indices below rest on
 * that. Some tests swap the overlay's private fields after boot to break or replace its parts. The
 * last one starts a level without the overlay to see what printing does then.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.@interface;

/// <summary>A noisy piece of a line template: making a line logs.</summary>
internal sealed class LogsWhenMade : Component
{
    /// <summary>
    /// Logging an error from inside the making of a line calls back into the log while it is still
    /// busy, which could loop without end.
    /// </summary>
    protected internal override void OnCreate() => Log.Error("a line was made");
}

/// <summary>The on-screen log of the boot scene, over the real game run on the headless host.</summary>
public class DisplayLogTests
{
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Looks up the current instance each time, so it can only be used once a boot has created the
    /// overlay.
    /// </summary>
    private static DisplayLog Overlay => DisplayLog.Instance!;

    /// <summary>
    /// Copies the texts into an array, a snapshot that lines added or removed later do not change.
    /// </summary>
    private static string[] Texts() => Overlay.Lines.Select(l => l.Text).ToArray();

    /// <summary>Collects what is logged, with its kind, while a test runs.</summary>
    private sealed class Logged : IDisposable
    {
        public readonly List<(string Message, LogKind Kind)> All = new();
        /// <summary>
        /// Listens from construction until Dispose. Declared with "using" after the run, it is
        /// disposed first, so messages from the run's own teardown are not collected.
        /// </summary>
        public Logged() => Log.MessageLogged += On;
        private void On(string message, string stack, LogKind kind) => All.Add((message, kind));
        /// <summary>
        /// Evaluated when enumerated, so it reflects whatever has been collected by that moment.
        /// </summary>
        public IEnumerable<string> Of(LogKind kind) => All.Where(m => m.Kind == kind).Select(m => m.Message);
        public void Dispose() => Log.MessageLogged -= On;
    }

    [Fact]
    public void By_default_errors_and_exceptions_show_as_two_red_lines_and_warnings_and_messages_show_nothing()
    {
        using GameRun run = new GameRun().Boot();
        Assert.Equal(0, Overlay.LineCount);

        Log.Warning("a warning");
        Log.Info("a message");
        Assert.Equal(0, Overlay.LineCount);

        Log.Exception(new InvalidOperationException("never thrown"));
        // An exception that was never thrown has no stack trace, so its second line is an empty
        // pair of colour tags.
        Assert.Equal(new[] { "<color='red'>InvalidOperationException: never thrown</color>", "<color='red'></color>" }, Texts());
        // The tag is parsed and not just kept as text: the first run of the line is really red.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), Overlay.Lines.First().Runs[0].Color);

        Log.Error("an error");
        string[] texts = Texts();
        Assert.Equal(4, texts.Length);
        Assert.Equal("<color='red'>an error</color>", texts[2]);
        Assert.StartsWith("<color='red'>", texts[3]);
        // The stack line names the method that logged, which here is this test.
        Assert.Contains(nameof(By_default_errors_and_exceptions_show_as_two_red_lines_and_warnings_and_messages_show_nothing), texts[3]);
    }

    /// <summary>The texts the interface hands to the drawing backend this frame.</summary>
    private static List<string> DrawnTexts(GameRun run)
    {
        // Lines may exist without being drawn. Reading the draw commands tells the two apart, and
        // commands without text are skipped.
        var commands = new List<UIDrawCommand>();
        run.Runtime.Interface.CollectDrawCommands(commands);
        return commands.Where(c => c.Text != null).Select(c => c.Text!.Text).ToList();
    }

    [Fact]
    public void A_player_never_sees_the_log_and_the_development_keys_show_the_same_lines()
    {
        using GameRun run = new GameRun().Boot(1);
        run.Frames(5);
        Log.Error("a player must not read this");
        run.Frames(1);
        Assert.Contains("<color='red'>a player must not read this</color>", Texts());
        Assert.False(Overlay.IsShown);
        // Searches for a part of the text, so the message would be found with or without its
        // colour tags.
        Assert.DoesNotContain(DrawnTexts(run), t => t.Contains("a player must not read this"));
        // The level's own texts are drawn all along.
        Assert.Contains(DrawnTexts(run), t => t.StartsWith("LEVEL", StringComparison.Ordinal));

        // The line was made while the overlay was hidden, so turning the keys on reveals it
        // without logging again.
        run.Runtime.DevelopmentKeys = true;
        run.Frames(1);
        Assert.True(Overlay.IsShown);
        Assert.Contains("<color='red'>a player must not read this</color>", DrawnTexts(run));

        run.Runtime.DevelopmentKeys = false;
        run.Frames(1);
        Assert.DoesNotContain(DrawnTexts(run), t => t.Contains("a player must not read this"));
    }

    [Fact]
    public void A_line_tweens_to_the_message_colour_then_fades_and_goes_even_across_a_scene_change()
    {
        using GameRun run = new GameRun().Boot();
        string level = run.ActiveScene;
        // Print and reload both happen inside a coming frame, so the line is only just made when
        // its scene goes.
        FrameHook.Next(() =>
        {
            // The level's tween controller ends the level's tweens when the level goes.
            SceneObject.Create("Tweens").AddComponent<TweenController>();
            DisplayLog.Print("Level start: <color=green>1</color>");
            LevelManager.Instance!.ReloadLevel();
        });
        run.Frames(2);
        Assert.Equal(level, run.ActiveScene);
        UIText line = Assert.Single(Overlay.Lines);
        // Its colour is still on the way to white, so the tween was caught before its end.
        Assert.NotEqual(White, line.Color);

        // At 60 frames a second this is three seconds: the colour has arrived and the fade has
        // hardly begun. After 45 more frames the alpha is partway, and 50 later the line is gone.
        run.Frames(180);
        Assert.Equal(White, line.Color);
        CanvasGroup group = line.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.9f, 1f);
        run.Frames(45);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        run.Frames(50);
        Assert.True(line.IsDestroyed);
        Assert.Equal(0, Overlay.LineCount);
    }

    [Fact]
    public void A_template_that_logs_while_a_line_is_made_shows_the_message_once_without_looping()
    {
        using GameRun run = new GameRun().Boot();
        SceneObject noisy = SceneObject.CreateTemplate("Noisy Line");
        noisy.AddComponent<UIRect>();
        UIText text = noisy.AddComponent<UIText>();
        noisy.AddComponent<CanvasGroup>();
        noisy.AddComponent<LogsWhenMade>();
        GameRun.SetField(Overlay, "_labelTemplate", text);

        using var logged = new Logged();
        Log.Error("boom");

        // Only the first line is compared, since the second holds the stack trace.
        Assert.Equal(new[] { "<color='red'>boom</color>" }, Texts().Take(1));
        Assert.Equal(2, Overlay.LineCount);
        // "boom" makes two lines and each one logs once while being made, giving two errors.
        // Neither gets a line of its own, so the count stays at 2.
        Assert.Equal(2, logged.Of(LogKind.Error).Count(m => m == "a line was made"));
    }

    [Theory]
    [InlineData("no template")]
    [InlineData("a list of a scene that is gone")]
    public void Without_its_template_or_list_the_log_warns_once_and_shows_nothing(string broken)
    {
        using GameRun run = new GameRun().Boot();
        if (broken == "no template") GameRun.SetField(Overlay, "_labelTemplate", null);
        else
        {
            // This list belongs to the level's scene, so the reload destroys it while the overlay
            // still refers to it.
            GridLayout levelList = SceneObject.Create("Level List").AddComponent<GridLayout>();
            GameRun.SetField(Overlay, "_gridLayout", levelList);
            FrameHook.Next(() => LevelManager.Instance!.ReloadLevel());
            run.Frames(2);
            Assert.True(levelList.IsDestroyed);
        }

        using var logged = new Logged();
        // Three routes into the log meet the same missing part, yet only one warning may come out.
        Log.Error("first");
        DisplayLog.Print("second");
        Log.Exception(new Exception("third"));

        Assert.Equal(0, Overlay.LineCount);
        Assert.Single(logged.Of(LogKind.Warning), w => w.Contains("no line template or list"));
    }

    [Fact]
    public void A_flood_of_messages_keeps_only_the_newest_lines()
    {
        using GameRun run = new GameRun().Boot();
        // 300 errors ask for 600 lines, so the cap has to drop the oldest ones.
        for (int i = 0; i < 300; i++) Log.Error("error " + i);
        run.Frames(1);

        int cap = (int)GameRun.GetField(Overlay, "_maxLines")!;
        string[] texts = Texts();
        Assert.Equal(cap, texts.Length);
        // The last line is the stack trace of error 299, so its message is second from the end.
        Assert.Equal("<color='red'>error 299</color>", texts[^2]);
        // Counts the text components themselves, to show that dropped lines leave the overlay's
        // tree and not just its list.
        Assert.Equal(cap, Overlay.GetComponentsInChildren<UIText>().Count);
    }

    [Fact]
    public void A_second_overlay_placed_in_a_level_removes_itself_and_the_first_goes_on()
    {
        using GameRun run = new GameRun().Boot();
        DisplayLog first = Overlay;
        SceneObject second = SceneObject.Clone(run.Library.FindTemplate("Display Log")!);
        // The extra overlay gets a frame to remove itself before the checks.
        run.Frames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, DisplayLog.Instance);
        DisplayLog.Print("still here");
        Assert.Equal(new[] { "still here" }, Texts());
    }

    [Fact]
    public void Printing_with_no_overlay_reports_that_the_log_is_not_ready()
    {
        using GameRun run = new GameRun().StartLevelAlone(1);
        // A level started alone brings no overlay, which is the condition this test needs.
        Assert.Null(DisplayLog.Instance);
        using var logged = new Logged();
        DisplayLog.Print("lost");
        Assert.Equal(new[] { "Log is not inited" }, logged.Of(LogKind.Error));
    }
}
