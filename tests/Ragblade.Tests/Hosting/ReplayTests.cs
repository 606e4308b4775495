/*
 * Checks that a replay is repeatable and that its input comes from the script alone. ReplayTests
 * writes a script to a temporary file, starts the built executable on it through Run, and reads
 * the printed state hash or seed from the output. CollidersHit plays the same flings inside the
 * test process first, to show that they cause real collisions. ScriptOnlyInputTests needs no
 * process: it drives a Host with a fake window and switches the window's input off and on. The
 * executable must be built beforehand, in the tests' own configuration.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Physics;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Hosting;

/// <summary>Replays through the executable's own options, each run a process of its own as on a player's machine.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Long enough for the seven flings, the last of which is released at frame 766, and for the
    /// hero to move on for more than a hundred frames after it.
    /// </summary>
    private const int Frames = 900;

    /// <summary>Flings the hero one way and another every two seconds, so it crashes into what the level holds.</summary>
    private static string Flings(string? seedLine = null)
    {
        var text = new StringBuilder("# flings in turn\n");
        if (seedLine != null) text.Append(seedLine).Append('\n');
        (int X, int Y)[] drags = { (160, 70), (-160, 70), (200, 20), (120, 140), (-200, 40), (180, -30), (60, 180) };
        for (int k = 0; k < drags.Length; k++)
        {
            int f = 40 + 120 * k;
            (int dx, int dy) = drags[k];
            // Each drag takes six frames with a halfway point. The first one presses at (270, 420)
            // on frame 40, moves to (350, 455) on 42 and (430, 490) on 44, and releases there on
            // 46.
            text.Append($"{f} down 270 420\n{f + 2} move {270 + dx / 2} {420 + dy / 2}\n{f + 4} move {270 + dx} {420 + dy}\n{f + 6} up {270 + dx} {420 + dy}\n");
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_processes_replaying_the_same_flings_end_in_the_same_state(int level)
    {
        string input = Path.Combine(Path.GetTempPath(), $"ragblade-replay-{Guid.NewGuid():N}.txt");
        File.WriteAllText(input, Flings());
        try
        {
            // The replay really throws the ragdoll against the level: otherwise equal hashes would prove little.
            int touched = CollidersHit(level, Flings(), out string names);
            Assert.True(touched >= 3, $"the hero's bodies met only {touched} of the level's colliders: {names}");

            // The two runs share only the input file. Run gives each a new data folder, so nothing
            // saved by the first can influence the second.
            string first = StateHash(Run("--headless", "--level", $"{level}", "--frames", $"{Frames}", "--input", input, "--state-hash"));
            string second = StateHash(Run("--headless", "--level", $"{level}", "--frames", $"{Frames}", "--input", input, "--state-hash"));
            Assert.Equal(first, second);
        }
        finally { File.Delete(input); }
    }

    [Fact]
    public void A_replay_plays_on_its_seed_line_else_on_seed_0_and_the_command_line_seed_wins()
    {
        string input = Path.Combine(Path.GetTempPath(), $"ragblade-seed-{Guid.NewGuid():N}.txt");
        try
        {
            // One frame is enough, since only the printed seed matters; the key event at frame 5
            // just makes the script non-empty. The same file is rewritten between runs, so the
            // last run has both a seed line and a --seed option, and the option must win.
            File.WriteAllText(input, "5 key Space\n");
            Assert.Contains("Random seed 0", Run("--headless", "--frames", "1", "--input", input));
            File.WriteAllText(input, "seed 4242\n5 key Space\n");
            Assert.Contains("Random seed 4242", Run("--headless", "--frames", "1", "--input", input));
            Assert.Contains("Random seed 17", Run("--headless", "--frames", "1", "--input", input, "--seed", "17"));
        }
        finally { File.Delete(input); }
    }

    /// <summary>The level's colliders that the hero's bodies touched during the replay, run in this process.</summary>
    private static int CollidersHit(int level, string script, out string names)
    {
        using var run = new GameRun();
        run.Host.Script = InputScript.Parse(script, "flings");
        Ragblade.Content.GameContent.Boot(run.Runtime, level);
        // Two frames let the level come up before the hero is looked up through GeneralObjects.
        run.Frames(2);
        // The player character may sit below other transforms. Climbing to the topmost one makes
        // the search for bodies, and the later IsChildOf test, cover the whole hierarchy.
        Transform hero = GeneralObjects.Instance!.PlayerCharacter!.Transform;
        while (hero.Parent != null) hero = hero.Parent;
        var logs = new List<ContactLog>();
        foreach (RigidBody body in hero.SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
            logs.Add(body.SceneObject.AddComponent<ContactLog>());
        // Together with the two frames above this makes 900, the length the separate processes
        // play. The logs are attached well before the first press at frame 40.
        run.Frames(Frames - 2);
        // A set counts a collider once however often it is hit. Only contacts that begin are
        // taken, and those between the hero's own parts are left out, as they say nothing about
        // the level.
        var hit = new HashSet<Collider>();
        foreach (ContactLog log in logs)
            foreach ((bool begin, Contact contact) in log.Calls)
                if (begin && !contact.OtherCollider.Transform.IsChildOf(hero)) hit.Add(contact.OtherCollider);
        names = string.Join(", ", hit.Select(c => c.Name));
        return hit.Count;
    }

    private static string StateHash(string output)
    {
        // Trimming also removes the carriage return that stays behind when Windows line ends are
        // split at the newline.
        string[] lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("state-hash: ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, "expected one state-hash line in:\n" + output);
        // Checking for sixteen lowercase hex digits keeps two equally malformed lines from passing
        // as equal hashes.
        Assert.Matches("^state-hash: [0-9a-f]{16}$", lines[0]);
        return lines[0];
    }

    /// <summary>Runs the built executable with a fresh data folder and returns what it printed; it must exit with 0.</summary>
    private static string Run(params string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), $"ragblade-replay-data-{Guid.NewGuid():N}");
        // Redirecting the streams requires UseShellExecute to be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ExecutablePath);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        try
        {
            using Process process = Process.Start(start)!;
            // Both streams are read while the process runs. If one were left unread until after
            // the wait, its pipe could fill, the game would block on writing, and the wait would
            // time out.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the game did not end within two minutes");
            // The message is built even when the exit code is 0, so this line also waits until the
            // error stream has ended.
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors.Result}");
            return output.Result;
        }
        finally
        {
            // Catching IOException covers a folder that was never created as well as a file still
            // in use, so cleanup does not replace the test's own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The executable built beside the tests, in the same configuration.</summary>
    private static string ExecutablePath
    {
        get
        {
            // The last two folder names select the matching build: for a base directory ending in
            // bin/Debug and a framework folder, the parent gives Debug and the folder itself the
            // framework.
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = bin.Parent!.Name, framework = bin.Name;
            // Climbs until a folder holds the solution file; root ends as null if the drive's top
            // is passed without finding it.
            DirectoryInfo? root = bin;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Ragblade.slnx"))) root = root.Parent;
            Assert.NotNull(root);
            string path = Path.Combine(root!.FullName, "src", "Ragblade", "bin", configuration, framework, "Ragblade.dll");
            Assert.True(File.Exists(path), $"the executable is not built at {path}");
            return path;
        }
    }
}

public sealed class ScriptOnlyInputTests
{
    /// <summary>A window whose player holds the pointer down at one place and keeps Space pressed, and that grows.</summary>
    private sealed class BusyWindow : IWindow
    {
        public bool ShouldClose => false;
        public int Width = 540, Height = 960;

        public void PollInput(InputState input, ScreenInfo screen)
        {
            // The size goes to the screen in the same call as the presses, so the test can tell
            // whether the host drops the input but keeps the size.
            screen.SetSize(Width, Height);
            input.PressPointer(new Vector2(10f, 20f));
            input.PressKey(Key.Space);
        }

        public void Close() { }
    }

    [Fact]
    public void While_a_replay_runs_the_window_s_pointer_and_keys_are_not_used_but_its_size_is()
    {
        var world = new TestWorld();
        var window = new BusyWindow();
        var host = new Host(world.Runtime, window, new NoRenderer(), new FixedClock())
        {
            Script = InputScript.Parse("1 down 300 400\n", "replay"),
            ScriptOnlyInput = true,
        };
        host.RunFrame();
        // The script presses only on frame 1, so a pointer held after frame 0 could come only from
        // the window.
        Assert.False(world.Runtime.Input.PointerHeld);
        window.Width = 800;
        host.RunFrame();
        Assert.Equal((new Vector2(300f, 400f), false, 800), (world.Runtime.Input.PointerPosition, world.Runtime.Input.IsKeyHeld(Key.Space), world.Runtime.Screen.Width));

        // The script has no event left, and the same host must now let the window's pointer and
        // Space through.
        host.ScriptOnlyInput = false;
        host.RunFrame();
        Assert.Equal((new Vector2(10f, 20f), true), (world.Runtime.Input.PointerPosition, world.Runtime.Input.IsKeyHeld(Key.Space)));
        host.Shutdown();
    }
}
