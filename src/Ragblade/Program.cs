using Ragblade.Content;
using Ragblade.Desktop;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;
using Ragblade.Game.Autoplay;

namespace Ragblade;

/// <summary>
/// Exit codes: 0 played (with --autoplay: won), 1 the game could not run (content, display, a crash), 2 a bad
/// command line; with --autoplay 3 the level was lost, 4 the bot used its flings or its time without a result.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The physics' first-contact code, and the serializer's for the saved records, are made on a thread of
        // their own while the rest of the start goes on (even loading their libraries is left to it, and so is
        // setting up the thread pool, which would hold the main thread several milliseconds before the window).
        new Thread(WarmUp) { IsBackground = true, Name = "Start work" }.Start();
        HostOptions options;
        InputScript? script;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.Out.Write(HostOptions.Usage);
                return 0;
            }
            script = options.LoadInputScript();
        }
        catch (HostOptionException e)
        {
            Console.Error.WriteLine($"Ragblade: {e.Message}");
            return 2;
        }

        // The content folder is read while the data folder is locked and the window opens: nothing in it
        // depends on the data folder. Its problems are reported with the loading's.
        Task<ContentLibrary> opening = Task.Run(() => OpenContent(options.ContentDir));

        // The composition root sets the same folder again; the lock is taken before anything is read from it.
        DataStore.OverrideDataFolder(options.DataDir);
        DataFolderLock? folderLock;
        try { folderLock = HoldDataFolder(); }
        catch (Exception e) when (e is DataFolderException or DataFolderLockedException)
        {
            Console.Error.WriteLine($"Ragblade: {e.Message}");
            return 1;
        }
        using (folderLock)
            return Play(options, script, opening, folderLock != null);
    }

    /// <summary>Start work that needs nothing of the run, in the order the loading comes to it.</summary>
    private static void WarmUp()
    {
        try
        {
            Ragblade.Engine.Physics.PhysicsSystem.BeginWarmUp();
            // The game's sounds are synthesised once a process, by their type's initialiser (some 20 ms): on a
            // worker of their own, done before the reset of the game's statics or the boot scene needs them.
            Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(GameSounds).TypeHandle));
            // The saved records' serializer, which the boot scene's progress waits for (the content's type
            // names are left to the content's opening, which needs them first).
            RecordJson.WarmUp(Progress.SavedRecords.Types.Append(typeof(WindowSettings)));
        }
        // Side work only: what fails here fails again where the run needs it, and is reported there.
        catch (Exception) { }
    }

    /// <summary>
    /// The content the game is built with (or the folder --content names), its templates registered and its
    /// build list checked. The game's statics are reset once here too, which runs their types' static
    /// constructors, so the reset of each runtime made later finds them ready.
    /// </summary>
    private static ContentLibrary OpenContent(string? folder)
    {
        ContentLibrary library = GameContent.OpenLibrary(folder);
        GameContent.ValidateBuildList(library);
        ProcessState.ClearStatics(typeof(Ragblade.Game.GameAssembly).Assembly);
        return library;
    }

    /// <summary>
    /// Locks the data folder for this run (the loading then clears what interrupted writes left there). A
    /// folder the game may not write to is no reason not to play: saves then fail, and say so.
    /// </summary>
    private static DataFolderLock? HoldDataFolder()
    {
        string folder = DataStore.DataFolder;
        DataFolderLock held;
        try { held = DataFolderLock.Acquire(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ragblade: the data folder '{folder}' cannot be used ({e.Message}); progress will not be saved.");
            return null;
        }
        return held;
    }

    /// <summary>
    /// Reads and checks the content, makes the runtime and loads its first scene; on a problem says so and
    /// gives the exit code. Runs beside the window's opening, so it touches no window.
    /// Of the content only what the start opens is checked now: the build list, the boot scene and the first
    /// level (with the templates and settings they use); every other level is checked as it opens, and a bad
    /// one stops the run then with the same report. The tests check the content the game is built with whole,
    /// as F5 checks a content folder being worked on.
    /// </summary>
    private static Loaded Load(HostOptions options, Task<ContentLibrary> opening, bool folderHeld, int seed, int width, int height, int level)
    {
        // Before anything of the run reads or writes the locked data folder.
        if (folderHeld) DataStore.CleanStaleTemporaryFiles();
        Runtime runtime;
        ContentLibrary library;
        try
        {
            library = opening.GetAwaiter().GetResult();
            runtime = GameContent.CreateRuntime(library, seed, options.DataDir);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Ragblade: bad content: {e.Message}");
            return new Loaded(null, null, 1);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Ragblade: cannot read the content folder: {e.Message}");
            return new Loaded(null, null, 1);
        }

        int levels = runtime.Scenes.SceneCountInBuild - 1;
        if (options.Level > levels)
        {
            Console.Error.WriteLine($"Ragblade: --level {options.Level} does not exist; the game has levels 1 to {levels}.");
            return new Loaded(null, null, 2);
        }

        if (options.Screenshot != null && WriteProblem(options.Screenshot) is string problem)
        {
            Console.Error.WriteLine($"Ragblade: cannot write the screenshot to '{options.Screenshot}': {problem}");
            return new Loaded(null, null, 1);
        }

        if (options.RecordFile != null && WriteProblem(options.RecordFile) is string recordProblem)
        {
            Console.Error.WriteLine($"Ragblade: cannot write the recording to '{options.RecordFile}': {recordProblem}");
            return new Loaded(null, null, 1);
        }

        try
        {
            runtime.DevelopmentKeys = options.Dev;
            runtime.Screen.SetSize(width, height);
            Log.Info($"Random seed {seed}");
            GameContent.Boot(runtime, level);
            // What the start left so far is collected now, beside the window's opening, while little of it
            // is kept (about 3 ms, against some 15 for a collection after the first level's check, or in a
            // pause of the first level's build, which is where one came otherwise).
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            GameContent.ValidateFirstLevel(runtime, library);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Ragblade: bad content: {e.Message}");
            return new Loaded(null, null, 1);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Ragblade stopped: {e}");
            return new Loaded(null, null, 1);
        }
        return new Loaded(library, runtime, 0);
    }

    /// <summary>Why a file (a screenshot, a recording) could not be written to the path, found before the run by making the file; null when it can.</summary>
    private static string? WriteProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>What the game is made of before its first frame: the content, the runtime and its first scene.</summary>
    private sealed record Loaded(ContentLibrary? Library, Runtime? Runtime, int Exit);

    private static int AutoplayResult(AutoPlayer bot)
    {
        (string result, int code) = bot.Outcome switch
        {
            AutoplayOutcome.Won => ("won", 0),
            AutoplayOutcome.Lost => ("lost", 3),
            AutoplayOutcome.OutOfFlings => ($"neither won nor lost within {AutoPlayer.FlingBudget} flings or {AutoPlayer.FrameBudget} frames", 4),
            _ => ("stopped before the end of the level", 4),
        };
        Console.Out.WriteLine($"autoplay: {result} after {bot.Flings} flings");
        return code;
    }

    /// <summary>
    /// Writes the run's input to <paramref name="path"/> as a replay of the whole run (its level, seed and frame
    /// count in its first lines); false, having said why, when it cannot be written.
    /// </summary>
    private static bool SaveRecording(Host host, string path, bool byTheBot)
    {
        if (host.Recorder == null) return true;
        string description = byTheBot ? "Ragblade run played by the bot (--autoplay)" : "Ragblade run";
        try
        {
            DataStore.WriteAllTextAtomic(path, host.Recorder.ToReplayText(host.ReplayHeader?.Invoke() ?? Array.Empty<string>(), description));
            Console.Out.WriteLine($"Recording saved: {path} ({host.Recorder.FramesRecorded} frames)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ragblade: could not write the recording to '{path}': {e.Message}");
            return false;
        }
    }

    private static int Play(HostOptions options, InputScript? script, Task<ContentLibrary> opening, bool folderHeld)
    {
        // A replay names its seed or plays on seed 0, so the same file always plays the same.
        // So does the bot: a run is repeated by its seed.
        int seed = options.Seed ?? script?.Seed ?? (script != null || options.Autoplay ? 0 : Environment.TickCount & int.MaxValue);

        // A window opens as the player left it, unless --window says otherwise; the volume is the player's in any window.
        WindowSettings? saved = options.Headless ? null : WindowSettings.Load();
        WindowSettings? remembered = options.WindowGiven ? null : saved;
        int width = remembered?.Width ?? options.Width, height = remembered?.Height ?? options.Height;
        int level = options.Level > 0 ? options.Level : script?.Level ?? 0;

        // A quit signal while the content loads is kept, and ends the run through its normal quit once it plays.
        using var signals = new QuitSignals();

        // The content is read and checked, and the first scene made, while the window opens: the two take
        // about as long, and neither needs the other.
        Task<Loaded> loading = Task.Run(() => Load(options, opening, folderHeld, seed, width, height, level));
        RaylibWindow? window = null;
        RaylibRenderer? renderer = null;
        if (!options.Headless)
        {
            try { window = RaylibWindow.Open(width, height); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"Ragblade: {e.Message}");
                loading.Wait();
                return 1;
            }
            // Its shaders and pictures are made while the content may still be loading.
            renderer = new RaylibRenderer();
        }
        Loaded loaded = loading.Result;
        if (loaded.Exit != 0 || loaded.Runtime == null || loaded.Library == null)
        {
            renderer?.Dispose();
            window?.Destroy();
            return loaded.Exit;
        }
        Runtime runtime = loaded.Runtime;
        ContentLibrary library = loaded.Library;
        if (saved != null) runtime.Audio.Volume = saved.Volume;

        Host host;
        try
        {
            // A replay in a window runs on the fixed frame time and the script's input alone, as it does headless.
            host = window == null || renderer == null
                ? new HeadlessHost(runtime, width: width, height: height)
                : new DesktopHost(runtime, window, renderer, width, height, script != null || options.Autoplay ? new FixedClock() : null);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Ragblade: {e.Message}");
            renderer?.Dispose();
            window?.Destroy();
            return 1;
        }

        // F5 reads the content folder again and restarts the level on it.
        new ContentReloader(runtime, library).Attach(host);
        signals.Attach(host.Quit);
        try
        {
            if (script != null || options.Autoplay)
            {
                script ??= new InputScript();
                host.Script = script;
                host.ScriptOnlyInput = true;
            }
            if (remembered is { Fullscreen: true }) host.Window.ToggleFullscreen();
            // What a replay of this run needs to start as it did: the level (the saved one unless told) and the seed.
            int startLevel = level > 0 ? level : Progress.ProgressObserver.Instance?.LastLevel ?? 1;
            host.ReplayHeader = () => new[] { $"level {startLevel}", $"seed {seed}" };
            if (options.RecordFile != null) host.Recorder ??= new InputRecorder();
            AutoPlayer? bot = null;
            if (options.Autoplay)
            {
                bot = new AutoPlayer(runtime) { Trace = Console.Out };
                bot.Attach(host);
                Console.Out.WriteLine($"autoplay: level {startLevel}, seed {seed}");
                host.RunUntil(() => bot.Outcome != AutoplayOutcome.Playing, options.Frames ?? int.MaxValue);
            }
            else host.Run(options.Frames);
            if (options.RecordFile != null && !SaveRecording(host, options.RecordFile, bot != null)) return 1;
            if (options.StateHash) Console.Out.WriteLine($"state-hash: {GameStateHash.Of(runtime)}");
            if (options.Screenshot != null && !host.Renderer.SaveScreenshot(options.Screenshot))
            {
                Console.Error.WriteLine($"Ragblade: could not save the screenshot to '{options.Screenshot}': "
                    + (WriteProblem(options.Screenshot) ?? "the window had no frame to save."));
                return 1;
            }
            if (bot != null) return AutoplayResult(bot);
            return 0;
        }
        catch (ContentException e)
        {
            // A level whose file is bad stops the run when it opens, with the file and the field at fault.
            Console.Error.WriteLine($"Ragblade: bad content: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Ragblade stopped: {e}");
            return 1;
        }
        finally
        {
            host.Shutdown();
            (host as IDisposable)?.Dispose();
        }
    }
}
