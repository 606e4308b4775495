using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;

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
            DataStore.WriteAllTextAtomic(fullPath, RecordJson.Serialize(serialazingClass));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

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

        try
        {
            string text = DataStore.ReadAllText(fullPath);
            T record = RecordJson.Deserialize<T>(text)
                ?? throw new FormatException(string.Format("Not found loading class {0} at path {1}", typeof(T).Name, fullPath));
            isLoaded = true;
            return record;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            isLoaded = false;
            // A damaged file is kept beside before it is emptied, so what it held can still be recovered.
            if (File.Exists(fullPath) && new FileInfo(fullPath).Length > 0) DataStore.KeepAside(fullPath, ".bad");
            try { DataStore.WriteAllTextAtomic(fullPath, ""); }
            catch (Exception writeError) { Log.Error(writeError.ToString()); }
            return null;
        }
    }
}
