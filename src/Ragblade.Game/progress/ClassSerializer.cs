using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;
using Progress;

/// <summary>Saves a record as a JSON file in the data folder and loads it back, telling whether it loaded.</summary>
public static class ClassSerializer<T> where T : class
{
    /// <summary>The data folder joined with <paramref name="path"/>; a name that climbs out of the folder is refused.</summary>
    public static string GetPath(string path) => DataStore.PathOf(path);

    public static bool SerializeClass(T serialazingClass, string path)
    {
        try
        {
            string fullPath = GetPath(path);
            DataStore.WriteAllTextAtomic(fullPath, RecordJson.Serialize(serialazingClass), keepBackup: true);
            SavedFiles.ReportSaveSuccess(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            SavedFiles.ReportSaveFailure(path, e);
            return false;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>
    /// Loads the record; a file that cannot be used is moved aside and the record comes back from its last
    /// good copy when there is one. Otherwise the file is left empty and <paramref name="isLoaded"/> is false.
    /// </summary>
    public static T? DeserializerClass(string path, ref bool isLoaded)
    {
        string fullPath;
        try { fullPath = GetPath(path); }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            isLoaded = false;
            return null;
        }

        T? record = SavedFiles.Load(fullPath, Parse, $"Saved file {path}", "its record starts afresh",
            keepEmpty: false, out SaveLoadOutcome outcome);
        if (record != null)
        {
            // A record that came back from its copy is written back at once, so the file is whole again.
            if (outcome != SaveLoadOutcome.Loaded) SerializeClass(record, path);
            isLoaded = true;
            return record;
        }

        isLoaded = false;
        try { DataStore.WriteAllTextAtomic(fullPath, ""); }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            Log.Error(writeError.ToString());
        }
        return null;
    }

    private static T Parse(string text)
    {
        T record = RecordJson.Deserialize<T>(text);
        // A record whose fields do not fit together is as damaged as one that does not parse.
        if (record is ICheckedRecord checkedRecord) checkedRecord.Check();
        return record;
    }
}
