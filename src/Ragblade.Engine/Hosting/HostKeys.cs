using System.Globalization;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// The keys every desktop game answers, outside the game itself: F11 or Alt+Enter fullscreen, F12 a
/// screenshot into "screenshots/", F3 the frame figures overlay, F9 the run so far saved as a replay into
/// "replays/", F7 and F8 the sound volume down and up a tenth (remembered with the window settings). Keys are
/// read before the frame's update and acted on after its end, when the frame is drawn.
/// </summary>
public sealed class HostKeys
{
    private const float VolumeStep = 0.1f;

    private bool _fullscreen, _screenshot, _replay;
    private int _volumeSteps;

    public bool StatsShown { get; private set; }

    public static bool IsHostKey(Key key) => key is Key.F3 or Key.F7 or Key.F8 or Key.F9 or Key.F11 or Key.F12;

    /// <summary>Where the last F12 screenshot or F9 replay went; null before the first.</summary>
    public string? LastScreenshot { get; private set; }
    public string? LastReplay { get; private set; }

    public void Read(InputState input)
    {
        bool alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
        _fullscreen |= input.WasKeyPressed(Key.F11) || (alt && input.WasKeyPressed(Key.Enter));
        _screenshot |= input.WasKeyPressed(Key.F12);
        _replay |= input.WasKeyPressed(Key.F9);
        if (input.WasKeyPressed(Key.F3)) StatsShown = !StatsShown;
        if (input.WasKeyPressed(Key.F7)) _volumeSteps--;
        if (input.WasKeyPressed(Key.F8)) _volumeSteps++;
    }

    public void Act(Host host)
    {
        if (_fullscreen)
        {
            _fullscreen = false;
            host.Window.ToggleFullscreen();
            host.SaveWindowSettings();
        }
        if (_screenshot)
        {
            _screenshot = false;
            TakeScreenshot(host);
        }
        if (_replay)
        {
            _replay = false;
            SaveReplay(host);
        }
        if (_volumeSteps != 0)
        {
            ChangeVolume(host, _volumeSteps);
            _volumeSteps = 0;
        }
    }

    private static void ChangeVolume(Host host, int steps)
    {
        // Whole tenths, so a few presses always reach silence and full volume exactly.
        float tenths = MathF.Round(host.Runtime.Audio.Volume / VolumeStep) + steps;
        host.Runtime.Audio.Volume = System.Math.Clamp(tenths / 10f, 0f, 1f);
        host.SaveWindowSettings();
        int percent = (int)MathF.Round(host.Runtime.Audio.Volume * 100f);
        Tell(host, percent == 0 ? "Sound off" : string.Create(CultureInfo.InvariantCulture, $"Volume {percent}%"));
    }

    private void TakeScreenshot(Host host)
    {
        string? path = FreePath("screenshots", ".png", out string? problem);
        if (path != null && host.Renderer.SaveScreenshot(path))
        {
            LastScreenshot = path;
            Tell(host, $"Screenshot saved: {path}");
            return;
        }
        problem ??= host.Renderer is NoRenderer ? "nothing is drawn without a window" : "the frame could not be written";
        Tell(host, $"Screenshot could not be saved: {problem}", LogKind.Warning);
    }

    private void SaveReplay(Host host)
    {
        if (host.Recorder == null)
        {
            Tell(host, "Replay could not be saved: this run is not being recorded", LogKind.Warning);
            return;
        }
        string? path = FreePath("replays", ".txt", out string? problem);
        if (path != null)
        {
            try
            {
                string description = string.Create(CultureInfo.InvariantCulture, $"Ragblade replay saved {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
                DataStore.WriteAllTextAtomic(path, host.Recorder.ToReplayText(host.ReplayHeader?.Invoke() ?? Array.Empty<string>(), description));
                LastReplay = path;
                Tell(host, $"Replay saved: {path}");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        Tell(host, $"Replay could not be saved: {problem}", LogKind.Warning);
    }

    /// <summary>A new file name in a folder of the data folder, from the time of day; null (with the reason) when the folder cannot be made.</summary>
    private static string? FreePath(string folder, string extension, out string? problem)
    {
        problem = null;
        try
        {
            string dir = DataStore.PathOf(folder);
            Directory.CreateDirectory(dir);
            string stem = "ragblade-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(dir, stem + extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{extension}"));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void Tell(Host host, string message, LogKind kind = LogKind.Info)
    {
        if (kind == LogKind.Warning) Log.Warning(message);
        else Log.Info(message);
        host.Runtime.Notices.Show(message, 3f);
    }
}
