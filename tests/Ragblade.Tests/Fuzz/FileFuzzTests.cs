/*
 * Damages valid files with a seeded Mutator and feeds them to the game's own loaders: progress,
 * level records and window settings, content, and input scripts. Each round notes a broken
 * expectation in a list together with the mutator's description of the damage, and the list is
 * asserted empty only after the last round, so one run shows every failing case. What counts as a
 * good outcome differs: where a backup lies beside the file the load must succeed, while content
 * and input scripts may be refused, but only with an error that says where.
 */
using Progress;
using Ragblade.Content;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Storage;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Fuzz;

/// <summary>
/// Hundreds of damaged copies of real files, the same ones every run (fixed seeds): the game never crashes on
/// them; each gives a clear error or a mended load, and no good save is lost.
/// </summary>
public sealed class FileFuzzTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return dir.FullName;
    }

    [Fact]
    public void Damaged_progress_files_load_mended_or_come_back_from_the_last_good_save()
    {
        using var run = new GameRun();
        run.Boot(1);
        // Together, 777 coins and Skin3 mark this save, so a restored record can be told from a
        // new one.
        ProgressObserver.Instance!.AddCurrency(CurrencyType.Money, 777);
        ProgressObserver.Instance.SkinData[WeaponSkinType.Skin3] = true;
        Assert.True(ProgressObserver.Save());
        string path = Path.Combine(run.DataFolder, "_Progress.json");
        string good = File.ReadAllText(path);
        var mutator = new Mutator(1301);
        var failures = new List<string>();

        for (int i = 0; i < 150; i++)
        {
            string damaged = mutator.Mutate(good, out string what);
            File.WriteAllText(path, damaged);
            // Both files are written again each round, since loading may change either of them.
            // Every round thus starts from one damaged file and one good backup.
            File.WriteAllText(path + ".bak", good);
            // Messages pile up over the rounds, so only those after this count belong to the
            // current load.
            int messagesBefore = run.Messages.Count;
            // The instance is static and would otherwise carry over from the previous round.
            ProgressObserver.Instance = null;
            try
            {
                ProgressObserver record = ProgressObserver.Load();
                // Skip is lazy: each use below reads the message list anew from that position.
                IEnumerable<string> said = run.Messages.Skip(messagesBefore);
                bool restored = said.Contains("Progress file was damaged; restored from the last good save");
                // The checks run from worst to mildest. Losing the save is a failure whatever was
                // loaded; a restored record must hold the marked values; any other record need
                // only be possible. Damage that turns 777 into 717 still reads as a valid file, so
                // it passes, while a negative count does not. Skin numbers run from 0 to 13
                // because there are 14 skins.
                if (said.Any(m => m.Contains("new progress was started", StringComparison.Ordinal)) || said.Contains("New Progress was created"))
                    failures.Add($"{what}: the good save was lost");
                else if (restored && (record.CoinsCount != 777 || !record.SkinData[WeaponSkinType.Skin3]))
                    failures.Add($"{what}: restored without the good save's coins and skin");
                else if (record.CoinsCount < 0 || record.LastSkinNum is < 0 or > 13 || record.SkinData.Count != 14 || record.LastLevel < 1)
                    failures.Add($"{what}: loaded with impossible values");
                // What was saved back reads again as a record.
                RecordJson_must_parse(File.ReadAllText(path), what, failures);
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
            // Removes the damaged copies kept by this load, so they do not pile up over 150
            // rounds.
            foreach ((int _, string kept) in DataStore.KeptDamagedCopiesOf(path)) File.Delete(kept);
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// Adds a failure instead of throwing, so the remaining rounds still run. An exception of
    /// another type reaches the caller's catch and is noted there.
    /// </summary>
    private static void RecordJson_must_parse(string text, string what, List<string> failures)
    {
        try { Ragblade.Engine.Serialization.RecordJson.Deserialize<ProgressObserver>(text); }
        catch (FormatException e) { failures.Add($"{what}: saved back as an unreadable file: {e.Message}"); }
    }

    [Fact]
    public void Damaged_level_records_and_window_settings_load_or_start_afresh_and_never_throw()
    {
        using var run = new GameRun();
        var mutator = new Mutator(1302);
        var failures = new List<string>();
        const string level = "{\"Collected\":{\"_keys\":[\"chest-1\",\"coin-4\"],\"_values\":[true,false]}}";
        const string window = "{\"Width\":720,\"Height\":1280,\"Fullscreen\":true}";

        for (int i = 0; i < 100; i++)
        {
            string damagedLevel = mutator.Mutate(level, out string whatLevel);
            run.WriteFile("4.json", damagedLevel);
            // With a good backup in place, "not loaded" is never an acceptable result for the
            // level record.
            run.WriteFile("4.json.bak", level);
            try
            {
                bool loaded = false;
                LevelData? data = ClassSerializer<LevelData>.DeserializerClass("4.json", ref loaded);
                // Keys and values are stored as two parallel lists, so a mended record must still
                // have one value for each key.
                if (!loaded || data == null) failures.Add($"level {whatLevel}: not loaded although its last good save was there");
                else if (data.Collected.Keys.Count != data.Collected.Values.Count) failures.Add($"level {whatLevel}: lists of different lengths");
            }
            catch (Exception e) { failures.Add($"level {whatLevel}: {e.GetType().Name}: {e.Message}"); }

            string damagedWindow = mutator.Mutate(window, out string whatWindow);
            run.WriteFile(WindowSettings.FileName, damagedWindow);
            try
            {
                WindowSettings? settings = WindowSettings.Load();
                // The window settings get no backup here, so null is a valid answer to damage.
                // Settings that are returned must have both sides within the limits.
                if (settings != null && (settings.Width is < WindowSettings.SmallestSide or > WindowSettings.LargestSide || settings.Height is < WindowSettings.SmallestSide or > WindowSettings.LargestSide))
                    failures.Add($"window {whatWindow}: accepted {settings.Width}x{settings.Height}");
            }
            catch (Exception e) { failures.Add($"window {whatWindow}: {e.GetType().Name}: {e.Message}"); }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void Damaged_scene_template_and_settings_files_are_content_errors_naming_the_file()
    {
        string copy = Path.Combine(Path.GetTempPath(), "ragblade-fuzz-content-" + Guid.NewGuid().ToString("N"));
        // The damage is done to a copy, so the real content stays as it is for other tests.
        CopyFolder(GameContent.DefaultRoot, copy);
        var mutator = new Mutator(1303);
        var failures = new List<string>();
        // The file system promises no order. Sorting by ordinal makes a seeded index pick the same
        // file on every machine.
        string[] files = Directory.GetFiles(copy, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        try
        {
            for (int i = 0; i < 150; i++)
            {
                string file = files[mutator.Random.Next(files.Length)];
                // Kept so that the finally below can put the file back; otherwise damage would add
                // up and an error could name a file from an earlier round.
                string original = File.ReadAllText(file);
                string name = Path.GetRelativePath(copy, file);
                File.WriteAllText(file, mutator.Mutate(original, out string what));
                try
                {
                    // Passing without an exception is fine too, since some damage leaves a file
                    // valid. Only an error of another type, or one that names no file, is a
                    // failure.
                    GameContent.Validate(GameContent.OpenLibrary(copy));
                }
                catch (ContentException e)
                {
                    if (!e.Message.Contains(Path.GetFileNameWithoutExtension(file), StringComparison.Ordinal) && !e.Message.Contains(".json", StringComparison.Ordinal))
                        failures.Add($"{name} {what}: the error names no file: {e.Message}");
                }
                catch (Exception e)
                {
                    failures.Add($"{name} {what}: {e.GetType().Name}: {e.Message}");
                }
                finally { File.WriteAllText(file, original); }
            }
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void Damaged_input_files_are_refused_with_their_line_or_replay_within_bounds()
    {
        // The initializer adds one short script to the demo files, so commands such as time and
        // key are covered whatever the demos contain.
        var sources = new List<string>(Directory.GetFiles(Path.Combine(RepositoryRoot(), "demos"), "*.txt").Select(File.ReadAllText))
        {
            "# press, drag, release\nseed 7\nlevel 2\n30 down 270 300\n45 move 200 240\n60 up 150 200\n61 time 0.02\n90 key Space\n",
        };
        var mutator = new Mutator(1304);
        var failures = new List<string>();

        for (int i = 0; i < 200; i++)
        {
            // The remainder cycles through the sources, so the 200 rounds are spread evenly over
            // them.
            string text = mutator.Mutate(sources[i % sources.Count], out string what);
            try
            {
                InputScript script = InputScript.Parse(text, "fuzz.txt");
                if (script.LastFrame > InputScript.MaximumFrame + 1) failures.Add($"{what}: a frame past the bound");
                var input = new Ragblade.Engine.Input.InputState();
                // A script that was accepted must also play: applying it at a frame past the limit
                // may not throw.
                script.Apply(InputScript.MaximumFrame + 1, input);
            }
            catch (FormatException e)
            {
                // Parse was given "fuzz.txt" as the name, so a refusal has to begin with it and a
                // colon.
                if (!e.Message.StartsWith("fuzz.txt:", StringComparison.Ordinal)) failures.Add($"{what}: the error names no line: {e.Message}");
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(failures);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. The root is created
        // separately for a source without subfolders, and creating an existing folder does no
        // harm.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
