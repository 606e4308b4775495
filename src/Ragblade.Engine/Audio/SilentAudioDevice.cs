namespace Ragblade.Engine.Audio;

/// <summary>The device of the headless host, of tests and of a machine without sound: plays nothing, counts what it was asked.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SoundBuffer> _loaded = new();

    public bool IsAudible => false;
    public int PlayCount { get; private set; }
    public float MasterVolume { get; private set; } = 1f;
    public IReadOnlyList<SoundBuffer> Loaded => _loaded;

    public int Load(SoundBuffer sound)
    {
        _loaded.Add(sound);
        return _loaded.Count - 1;
    }

    public void Play(int handle, float volume, float pitch) => PlayCount++;

    public void SetMasterVolume(float volume) => MasterVolume = volume;
}
