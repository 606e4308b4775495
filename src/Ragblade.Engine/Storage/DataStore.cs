using System.Globalization;
using System.Text;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// The persistent data folder and file access. Writes are atomic: a temporary file of a name of its own is
/// written and flushed to disk, then renamed over the target, so a crash or a full disk never leaves a
/// half-written file. A save may keep the file it replaces as "name.bak"; a damaged file is moved aside
/// under a numbered name ("name.bad", "name.bad.2", ...) and never copied, so keeping it needs no space.
/// </summary>
public static class DataStore
{
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".bad";
    public const string TemporarySuffix = ".tmp";

    /// <summary>How many damaged copies of one file are kept; older ones go when a newer one is kept.</summary>
    public const int KeptDamagedCopies = 5;

    private static string? s_override;

    /// <summary>The per-user data folder under "Ragblade", unless a host option replaced it.</summary>
    public static string DataFolder => s_override ?? DefaultFolder();

    public static void OverrideDataFolder(string? folder) => s_override = folder == null ? null : Path.GetFullPath(folder);

    /// <summary>The per-user data folder; throws <see cref="DataFolderException"/> naming the variable that is missing or unusable.</summary>
    public static string DefaultFolder()
    {
        string baseFolder;
        if (OperatingSystem.IsWindows())
        {
            baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(baseFolder))
                throw new DataFolderException("APPDATA is not set, so there is no folder to keep saves in: set APPDATA or pass --data-dir DIR.");
        }
        else
        {
            string? xdg = OperatingSystem.IsMacOS() ? null : Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : OperatingSystem.IsMacOS()
                    ? Path.Combine(HomeFolder(), "Library", "Application Support")
                    : Path.Combine(HomeFolder(), ".local", "share");
        }
        return Path.Combine(baseFolder, "Ragblade");
    }

    // Read from the variable itself: a missing home must not turn into saves under the current folder.
    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        const string fix = "set HOME to your home folder or pass --data-dir DIR";
        if (string.IsNullOrEmpty(home))
            throw new DataFolderException($"HOME is not set, so there is no folder to keep saves in: {fix}.");
        if (!Path.IsPathRooted(home))
            throw new DataFolderException($"HOME is '{home}', which is not an absolute path: {fix}.");
        if (!Directory.Exists(home))
            throw new DataFolderException($"HOME is '{home}', which is not an existing folder: {fix}.");
        return home;
    }

    /// <summary>Joins a file name with the data folder; the name may not climb out of it.</summary>
    public static string PathOf(string fileName)
    {
        string folder = Path.GetFullPath(DataFolder);
        string full = Path.GetFullPath(Path.Combine(folder, fileName));
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"File name '{fileName}' leaves the data folder.", nameof(fileName));
        return full;
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> atomically. With <paramref name="keepBackup"/>
    /// the file it replaces (when it holds anything) becomes "path.bak" in the same move, by a link, not a copy.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text, bool keepBackup = false)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder, not a file.");
        string temp = TemporaryNameFor(full);
        byte[] bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full) && new FileInfo(full).Length > 0)
                File.Replace(temp, full, BackupOf(full), ignoreMetadataErrors: true);
            else
                File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string TemporaryNameFor(string full) => string.Create(CultureInfo.InvariantCulture,
        $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}{TemporarySuffix}");

    /// <summary>
    /// Moves a damaged file aside under the next free numbered name and returns that name; older kept copies
    /// beyond <see cref="KeptDamagedCopies"/> are removed. Null when there was nothing to keep or it could not be moved.
    /// </summary>
    public static string? KeepDamaged(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full)) return null;
        try
        {
            List<(int Number, string Path)> kept = KeptDamagedCopiesOf(full);
            int next = kept.Count == 0 ? 1 : kept[^1].Number + 1;
            for (int attempt = 0; ; attempt++, next++)
            {
                string target = DamagedName(full, next);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                try
                {
                    File.Move(full, target, overwrite: false);
                }
                catch (IOException) when (attempt < 8 && (File.Exists(target) || Directory.Exists(target)))
                {
                    continue;
                }
                kept.Add((next, target));
                for (int i = 0; i < kept.Count - KeptDamagedCopies; i++) TryDelete(kept[i].Path);
                return target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the damaged file {full} aside: {e.Message}");
            return null;
        }
    }

    private static string DamagedName(string full, int number) =>
        number == 1 ? full + DamagedSuffix : string.Create(CultureInfo.InvariantCulture, $"{full}{DamagedSuffix}.{number}");

    /// <summary>The kept damaged copies of a file, oldest first.</summary>
    public static List<(int Number, string Path)> KeptDamagedCopiesOf(string path)
    {
        string full = Path.GetFullPath(path);
        var kept = new List<(int, string)>();
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return kept;
        string first = full + DamagedSuffix;
        foreach (string file in Directory.EnumerateFiles(folder, Path.GetFileName(first) + "*"))
        {
            if (file == first) kept.Add((1, file));
            else if (file.Length > first.Length + 1 && file[first.Length] == '.'
                && int.TryParse(file.AsSpan(first.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 2)
                kept.Add((n, file));
        }
        kept.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return kept;
    }

    /// <summary>
    /// Removes temporary files that an interrupted write left in the data folder. Call it while holding the
    /// folder's lock, so that no other copy of the game is writing one. Returns how many were removed.
    /// </summary>
    public static int CleanStaleTemporaryFiles()
    {
        string folder = DataFolder;
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, SearchOption.AllDirectories))
        {
            if (TryDelete(file)) removed++;
        }
        if (removed > 0) Log.Info($"Removed {removed} unfinished temporary file(s) from the data folder");
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
