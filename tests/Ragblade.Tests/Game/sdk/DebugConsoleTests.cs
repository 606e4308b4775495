/*
 * Drives the debug console with keys and text through the headless host, and checks the mediation
 * debugger that its m_debugger command opens. A game must be booted first, since both are reached
 * through a static Instance. Tap and Type run frames after the input, so a test may assert on the
 * result as soon as they return. Reads of the game's own input go through FrameHook, which runs
 * them inside a frame.
 */
using System.Numerics;
using Ragblade.Engine.DevConsole;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Tests.Game.core;
using SDKIntegration;

namespace Ragblade.Tests.Game.sdk;

/// <summary>The debug console of the boot scene, typed into through the headless host, and the mediation debugger it opens.</summary>
public class DebugConsoleTests
{
    private static DebugConsole Console => DebugConsole.Instance!;

    private static void Tap(GameRun run, Key key)
    {
        run.Host.TapKey(key);
        run.Frames(2);
    }

    private static void Type(GameRun run, string text)
    {
        run.Runtime.Input.TypeText(text);
        run.Frames(1);
    }

    [Fact]
    public void Backquote_opens_the_console_a_typed_command_is_answered_and_the_game_sees_none_of_the_keys()
    {
        using GameRun run = new GameRun().Boot();
        Assert.False(Console.IsOpen);
        Tap(run, Key.Backquote);
        Assert.True(Console.IsOpen);

        // Starting from true makes the assert fail if the hook never runs; the later check, which
        // expects true, starts from false for the same reason.
        bool gameSawZ = true;
        run.Host.PressKey(Key.Z);
        // The backquote in the text must be dropped, since it is the key that opens the console:
        // only "m_deb" may reach the input line. Z stays held meanwhile, to show that the game
        // does not see it.
        Type(run, "`m_deb");
        FrameHook.Next(() => gameSawZ = Input.GetKey(Key.Z));
        run.Frames(1);
        run.Host.ReleaseKey(Key.Z);
        Assert.False(gameSawZ);
        Assert.Equal("m_deb", Console.InputText);

        // Tab completes the typed beginning to the full command name.
        Tap(run, Key.Tab);
        Assert.Equal("m_debugger", Console.InputText);
        Tap(run, Key.Enter);
        Assert.Equal(new[] { "> m_debugger", "Mediation debugger opened." }, Console.OutputLines.TakeLast(2));
        Assert.True(MediationDebugger.Instance!.IsOpen);
        Assert.Contains("Publisher SDK: stand-in, no network", MediationDebugger.Instance.Text);
        Assert.Contains("Started: no", MediationDebugger.Instance.Text);
        Assert.Equal("", Console.InputText);

        // Enter emptied the input line, so the text seen after Up must come from the history.
        Tap(run, Key.Up);
        Assert.Equal("m_debugger", Console.InputText);
        Tap(run, Key.Escape);
        Assert.False(Console.IsOpen);
        bool gameSawZAfter = false;
        run.Host.PressKey(Key.Z);
        FrameHook.Next(() => gameSawZAfter = Input.GetKey(Key.Z));
        run.Frames(1);
        Assert.True(gameSawZAfter);
    }

    [Fact]
    public void Unknown_and_failing_commands_are_answered_and_help_lists_the_mediation_debugger()
    {
        using GameRun run = new GameRun().Boot();
        // The command table is static, so the finally block removes this command again and other
        // tests do not meet it.
        ConsoleCommands.Register("explode", "Throws.", _ => throw new InvalidOperationException("on purpose"));
        var exceptions = new List<string>();
        void OnLog(string m, string s, LogKind k) { if (k == LogKind.Exception) exceptions.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            Tap(run, Key.Backquote);
            // The order matters: "help" comes after the command that throws, so its answer shows
            // that the console goes on working.
            foreach (string line in new[] { "hlep", "explode now", "help" })
            {
                Type(run, line);
                Tap(run, Key.Enter);
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            ConsoleCommands.Unregister("explode");
        }

        string output = string.Join("\n", Console.OutputLines);
        Assert.Contains("> hlep\nUnknown command 'hlep'. Type help to list the commands.", output);
        Assert.Contains("> explode now\nexplode failed: on purpose", output);
        Assert.Contains("m_debugger - Opens the ad-mediation SDK's mediation debugger.", output);
        Assert.Single(exceptions, e => e.Contains("on purpose"));
        // Unknown and failed lines enter the history too, in the order typed.
        Assert.Equal(new[] { "hlep", "explode now", "help" }, Console.History);
    }

    [Fact]
    public void The_mediation_debugger_follows_the_sdk_and_a_tap_closes_it()
    {
        using GameRun run = new GameRun().Boot();
        DebugConsole.Run("m_debugger");
        // The SDK starts only after the debugger has opened, so its text has to be brought up to
        // date while it is on show.
        SDKIntegration.VantrelManualStart.StartSDK("player-3");
        run.Frames(30);
        Assert.Contains("Started: yes, user player-3", MediationDebugger.Instance!.Text);
        Assert.Contains("Last call: ManualSDKStart", MediationDebugger.Instance.Text);

        var centre = new Vector2(run.Runtime.Screen.Width / 2f, run.Runtime.Screen.Height / 2f - 60f);
        run.Host.PressPointer(centre);
        // Press and release each get a frame of their own, so the tap is seen as two separate
        // changes of the pointer.
        run.Frames(1);
        run.Host.ReleasePointer(centre);
        run.Frames(1);
        Assert.False(MediationDebugger.Instance.IsOpen);
    }
}
