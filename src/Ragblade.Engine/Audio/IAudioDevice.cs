namespace Ragblade.Engine.Audio;

/// <summary>
/// Where sounds are heard: the desktop's sound card, or nothing. A device that cannot play keeps accepting
/// sounds and plays them silently; it never throws into the game.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether sounds are really heard (false for a machine without a sound device).</summary>
    bool IsAudible { get; }

    /// <summary>Takes a copy of the sound's samples; the handle plays it from then on.</summary>
    int Load(SoundBuffer sound);

    /// <summary>Starts the sound over whatever is playing; <paramref name="volume"/> 0 to 1, <paramref name="pitch"/> 1 as made.</summary>
    void Play(int handle, float volume, float pitch);

    /// <summary>The loudness of everything, 0 (silent) to 1.</summary>
    void SetMasterVolume(float volume);
}
