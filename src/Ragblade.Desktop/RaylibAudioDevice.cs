using Raylib_cs;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Desktop;

/// <summary>
/// The sound card through Raylib's audio device. Each sound is loaded once with a few aliases sharing its
/// samples, played in turn, so quick repeats overlap instead of cutting each other off. When the machine
/// has no sound device (a server, a virtual display) the device stays closed and every call does nothing:
/// the game plays on silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerSound = 4;

    private readonly List<Sound[]> _voices = new();
    private readonly List<int> _next = new();
    private bool _open;

    private RaylibAudioDevice(bool open) => _open = open;

    public bool IsAudible => _open;

    /// <summary>Opens the machine's default sound device; a device that cannot open gives a silent one (logged once).</summary>
    public static RaylibAudioDevice Open()
    {
        if (NoSoundHardware())
        {
            Log.Info("No sound device found: the game plays silently");
            return new RaylibAudioDevice(false);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(true);
            Log.Info("No sound device could be opened: the game plays silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"No sound device could be opened ({e.Message}): the game plays silently");
        }
        return new RaylibAudioDevice(false);
    }

    /// <summary>
    /// A Linux machine with no sound card and no sound server (a container, CI): asking the sound libraries
    /// would only fill the error output with their complaints before failing.
    /// </summary>
    private static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return true;
        return !File.Exists(Path.Combine(runtimeDir, "pulse", "native")) && !File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }

    public int Load(SoundBuffer sound)
    {
        if (!_open || sound.Samples.Length == 0) return -1;
        var voices = new Sound[VoicesPerSound];
        fixed (float* samples = sound.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)sound.Samples.Length,
                SampleRate = (uint)sound.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // The sound takes its own copy of the samples, in the device's format.
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(voices[0])) return -1;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        _voices.Add(voices);
        _next.Add(0);
        return _voices.Count - 1;
    }

    public void Play(int handle, float volume, float pitch)
    {
        if (!_open || handle < 0 || handle >= _voices.Count) return;
        Sound[] voices = _voices[handle];
        int v = _next[handle];
        _next[handle] = (v + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[v], volume);
        Raylib.SetSoundPitch(voices[v], pitch);
        Raylib.PlaySound(voices[v]);
    }

    public void SetMasterVolume(float volume)
    {
        if (_open) Raylib.SetMasterVolume(volume);
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (Sound[] voices in _voices)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
