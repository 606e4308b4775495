using System.Text;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// The persistent data folder and file access. Writes are atomic: a temporary file beside the target is
/// written and flushed to disk, then renamed over the target, so a crash never leaves a half-written file.
/// </summary>
public static class DataStore
{
    private static string? s_override;

    /// <summary>The per-user data folder under "Ragblade", unless a host option replaced it.</summary>
    public static string DataFolder => s_override ?? DefaultFolder();

    public static void OverrideDataFolder(string? folder) => s_override = folder == null ? null : Path.GetFullPath(folder);

    public static string DefaultFolder()
    {
        string baseFolder;
        if (OperatingSystem.IsWindows())
            baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseFolder, "Ragblade");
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

    public static void WriteAllTextAtomic(string path, string text)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        byte[] bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Keeps a copy of a damaged file beside it before it is replaced.</summary>
    public static void KeepAside(string path, string suffix)
    {
        try
        {
            if (File.Exists(path)) File.Copy(path, path + suffix, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not keep a copy of {path}: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
