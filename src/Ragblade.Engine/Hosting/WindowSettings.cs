using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// The window the player left: its size and whether it was fullscreen, kept in "settings.json" in the data
/// folder and used at the next start unless --window says otherwise; with it the sound volume (0 to 1),
/// used at every start. A file that cannot be used is moved aside and the defaults apply.
/// </summary>
[Serializable]
public sealed class WindowSettings
{
    public const string FileName = "settings.json";
    public const int SmallestSide = 160;
    public const int LargestSide = 16384;

    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    public float Volume = 1f;

    /// <summary>The saved settings, or null when there are none or they could not be used (logged).</summary>
    public static WindowSettings? Load()
    {
        string path;
        try { path = DataStore.PathOf(FileName); }
        catch (DataFolderException) { return null; }
        if (!File.Exists(path)) return null;
        try
        {
            WindowSettings settings = RecordJson.Deserialize<WindowSettings>(DataStore.ReadAllText(path));
            if (settings.Width < SmallestSide || settings.Width > LargestSide || settings.Height < SmallestSide || settings.Height > LargestSide)
                throw new FormatException($"the window size {settings.Width}x{settings.Height} is outside {SmallestSide} to {LargestSide} pixels a side");
            if (!(settings.Volume >= 0f && settings.Volume <= 1f))
                throw new FormatException($"the volume {settings.Volume} is outside 0 to 1");
            return settings;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            string? kept = DataStore.KeepDamaged(path);
            Log.Warning($"The window settings could not be used ({e.Message}){(kept != null ? $"; kept as {Path.GetFileName(kept)}" : "")}; the defaults apply");
            return null;
        }
    }

    public bool Save()
    {
        try
        {
            DataStore.WriteAllTextAtomic(DataStore.PathOf(FileName), RecordJson.Serialize(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            Log.Warning($"The window settings could not be saved: {e.Message}");
            return false;
        }
    }
}
