using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Progress;

/// <summary>How a saved file came back at start: as it was, from its last good copy, or not at all.</summary>
public enum SaveLoadOutcome
{
    Loaded,
    /// <summary>The file was damaged and moved aside; its last good copy (".bak") was read instead.</summary>
    RestoredFromDamaged,
    /// <summary>The file was gone but its last good copy was there.</summary>
    RestoredFromMissing,
    /// <summary>The file was damaged and no good copy was left: the caller starts a fresh record.</summary>
    Damaged,
    /// <summary>Neither the file nor a copy exists: a first start.</summary>
    Missing,
}

/// <summary>
/// The player's saved files: reading a record with recovery from its last good copy when it cannot be
/// used, and reporting saves that fail. A damaged file is moved aside (never copied, never overwritten)
/// before anything replaces it, and whatever happened is logged and told to the player on the screen: a
/// reset or a lost save is never silent.
/// </summary>
public static class SavedFiles
{
    /// <param name="parse">Turns the file's text into a record; throws <see cref="FormatException"/> for text that cannot be a record.</param>
    /// <param name="label">How the player knows the file ("Progress file", "Level file 5.json").</param>
    /// <param name="freshText">What the player is told when nothing could be recovered.</param>
    /// <param name="keepEmpty">Whether an empty file counts as damaged and is kept (an emptied level file is the serializer's own doing).</param>
    public static T? Load<T>(string path, Func<string, T> parse, string label, string freshText, bool keepEmpty, out SaveLoadOutcome outcome)
        where T : class
    {
        string backup = DataStore.BackupOf(path);
        T? record = TryRead(path, parse, out string? problem);
        if (record != null)
        {
            outcome = SaveLoadOutcome.Loaded;
            return record;
        }

        // A folder where the file belongs cannot be moved aside or written over: the failed saves say so.
        if (Directory.Exists(path)) Log.Warning($"{label} cannot be read: '{path}' is a folder, not a file");
        bool damaged = problem != null && !Directory.Exists(path) && (keepEmpty || !IsEmptyFile(path));
        if (damaged)
        {
            string? kept = DataStore.KeepDamaged(path);
            Log.Warning(kept != null
                ? $"{label} could not be read ({problem}); it was kept as {Path.GetFileName(kept)}"
                : $"{label} could not be read ({problem})");
        }

        T? restored = File.Exists(backup) ? TryRead(backup, parse, out string? backupProblem) : null;
        if (restored != null)
        {
            outcome = damaged ? SaveLoadOutcome.RestoredFromDamaged : SaveLoadOutcome.RestoredFromMissing;
            Tell($"{label} was {(damaged ? "damaged" : "missing")}; restored from the last good save");
            return restored;
        }
        if (File.Exists(backup))
        {
            // A last good copy that cannot be read either is kept too, so the next save does not bury it.
            string? kept = DataStore.KeepDamaged(backup);
            Log.Warning($"The last good copy of {label.ToLowerInvariant()} could not be read either{(kept != null ? $"; it was kept as {Path.GetFileName(kept)}" : "")}");
        }

        outcome = damaged ? SaveLoadOutcome.Damaged : SaveLoadOutcome.Missing;
        if (damaged) Tell($"{label} was damaged and could not be restored; {freshText}");
        return null;
    }

    /// <summary>Logs a failed save (standard error) and tells the player once, until a save works again.</summary>
    public static void ReportSaveFailure(string path, Exception e)
    {
        string message = $"Progress cannot be saved: {e.Message}";
        Log.Error(message);
        Runtime.Current?.Notices.ShowOnce(SaveFailureNotice + path, message);
    }

    public static void ReportSaveSuccess(string path) => Runtime.Current?.Notices.Rearm(SaveFailureNotice + path);

    private const string SaveFailureNotice = "save failed: ";

    private static T? TryRead<T>(string path, Func<string, T> parse, out string? problem) where T : class
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        if (!File.Exists(path)) return null;
        try
        {
            return parse(DataStore.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static bool IsEmptyFile(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length == 0; }
        catch (IOException) { return false; }
    }

    private static void Tell(string message)
    {
        Log.Warning(message);
        Runtime.Current?.Notices.Show(message);
    }
}
