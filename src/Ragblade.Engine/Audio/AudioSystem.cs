using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Audio;

/// <summary>
/// The runtime's sound: the game asks it to play a <see cref="SoundBuffer"/>; it hands each buffer to the
/// device once (<see cref="Preload"/> at start, so no frame pays for it) and starts it at most once a frame,
/// so ten coins landing together sound as one. <see cref="Volume"/> is the player's setting; while
/// <see cref="Paused"/> (the window minimized or left) everything is silent. Until a host gives it a device
/// it plays on a silent one, so headless runs and tests need none.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly Dictionary<SoundBuffer, int> _entries = new();
    private readonly List<Entry> _list = new();
    private IAudioDevice _device = new SilentAudioDevice();
    private float _volume = 1f;
    private bool _paused;
    private int _frame;

    public IAudioDevice Device => _device;

    /// <summary>How many times each sound was started, over every device this runtime had.</summary>
    public int TimesPlayed(SoundBuffer sound) => _entries.TryGetValue(sound, out int i) ? _list[i].Played : 0;

    /// <summary>The player's volume, 0 (silent) to 1 (full); other values are brought into that range.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? _volume : System.Math.Clamp(value, 0f, 1f);
            ApplyMasterVolume();
        }
    }

    /// <summary>Silences every sound (and starts none) while set.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            ApplyMasterVolume();
        }
    }

    /// <summary>Plays from now on through <paramref name="device"/> (null: silently), loading every sound known so far onto it.</summary>
    public void Attach(IAudioDevice? device)
    {
        _device = device ?? new SilentAudioDevice();
        for (int i = 0; i < _list.Count; i++)
        {
            Entry e = _list[i];
            e.Handle = LoadOnDevice(e.Sound);
            _list[i] = e;
        }
        ApplyMasterVolume();
    }

    /// <summary>Hands the sound to the device now, so its first play costs nothing.</summary>
    public void Preload(SoundBuffer sound) => IndexOf(sound);

    /// <summary>Starts the sound, unless it already started this frame or the sound is paused.</summary>
    public void Play(SoundBuffer sound, float volume = 1f, float pitch = 1f)
    {
        if (_paused) return;
        int index = IndexOf(sound);
        Entry e = _list[index];
        if (e.LastFrame == _frame) return;
        e.LastFrame = _frame;
        e.Played++;
        _list[index] = e;
        if (e.Handle < 0) return;
        try { _device.Play(e.Handle, System.Math.Clamp(volume, 0f, 1f), pitch > 0f ? pitch : 1f); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    protected internal override void OnAfterDraw() => _frame++;

    private int IndexOf(SoundBuffer sound)
    {
        if (_entries.TryGetValue(sound, out int index)) return index;
        index = _list.Count;
        _list.Add(new Entry { Sound = sound, Handle = LoadOnDevice(sound), LastFrame = -1 });
        _entries.Add(sound, index);
        return index;
    }

    private int LoadOnDevice(SoundBuffer sound)
    {
        try { return _device.Load(sound); }
        catch (Exception e)
        {
            Log.Warning($"The sound '{sound.Name}' could not be loaded and stays silent: {e.Message}");
            return -1;
        }
    }

    private void ApplyMasterVolume()
    {
        try { _device.SetMasterVolume(_paused ? 0f : _volume); }
        catch (Exception e) { Log.Exception(e); }
    }

    private struct Entry
    {
        public SoundBuffer Sound;
        public int Handle;
        public int LastFrame;
        public int Played;
    }
}
