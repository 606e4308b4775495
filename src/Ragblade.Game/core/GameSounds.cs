using Ragblade.Engine;
using Ragblade.Engine.Audio;

/// <summary>
/// The game's sound effects, synthesised once per process from tones and noise (no sound files), and the
/// one call the game makes to play them. Swings, hits and cuts vary their pitch a little from play to play
/// so a run of them does not sound mechanical; the variation comes from a counter, not from the game's random
/// sequence, so sounds never change a replay.
/// </summary>
public static class GameSounds
{
    // Several sounds at once add up on the device: each plays below full scale so that a blast over a cut
    // over a hit still does not clip.
    private const float MixLevel = 0.55f;

    private static readonly SoundBuffer[] s_buffers = Synthesise();
    private static uint s_plays;

    public static int Count => s_buffers.Length;

    public static SoundBuffer Of(GameSound sound) => s_buffers[(int)sound];

    /// <summary>Plays the sound on the running game's audio; nothing when no game runs.</summary>
    public static void Play(GameSound sound, float volume = 1f)
    {
        AudioSystem? audio = Runtime.Current?.Audio;
        if (audio == null) return;
        audio.Play(s_buffers[(int)sound], volume * MixLevel, Pitch(sound));
    }

    /// <summary>Hands every sound to the audio device at start, so no frame of play loads one.</summary>
    public static void PreloadAll(AudioSystem audio)
    {
        foreach (SoundBuffer buffer in s_buffers) audio.Preload(buffer);
    }

    private static float Pitch(GameSound sound)
    {
        if (sound is not (GameSound.SwordSwing or GameSound.Hit or GameSound.Cut or GameSound.EnemyStrike)) return 1f;
        uint h = ++s_plays * 2654435761u;
        return 1f + ((int)(h >> 28) - 8) * 0.008f;
    }

    private static SoundBuffer[] Synthesise()
    {
        var buffers = new SoundBuffer[Enum.GetValues<GameSound>().Length];
        buffers[(int)GameSound.SwordSwing] = new SoundSynth("sword swing", 0.3f, seed: 11)
            .Noise(0f, 0.3f, 500f, 4200f, 1f, attack: 0.1f, decayPower: 1.6f)
            .Tone(0.02f, 0.22f, 320f, 180f, 0.12f, Waveform.Sine, attack: 0.08f)
            .Build(0.7f);
        buffers[(int)GameSound.SwordStick] = new SoundSynth("sword stick", 0.4f, seed: 12)
            .Noise(0f, 0.04f, 5000f, 1200f, 0.9f, attack: 0.001f)
            .Tone(0f, 0.14f, 190f, 80f, 0.9f, Waveform.Triangle, attack: 0.002f, decayPower: 2.5f)
            .Tone(0f, 0.4f, 2350f, 2300f, 0.22f, Waveform.Sine, attack: 0.002f, decayPower: 3f)
            .Tone(0f, 0.3f, 3700f, 3650f, 0.1f, Waveform.Sine, attack: 0.002f, decayPower: 3f)
            .Build(0.8f);
        buffers[(int)GameSound.Hit] = new SoundSynth("hit", 0.2f, seed: 13)
            .Tone(0f, 0.18f, 150f, 48f, 1f, Waveform.Sine, attack: 0.002f, decayPower: 2f)
            .Noise(0f, 0.06f, 1800f, 250f, 0.7f, attack: 0.001f)
            .Build(0.8f);
        buffers[(int)GameSound.Cut] = new SoundSynth("cut", 0.28f, seed: 14)
            .Noise(0f, 0.14f, 7000f, 1800f, 0.9f, attack: 0.004f, decayPower: 1.5f)
            .Tone(0f, 0.1f, 1100f, 320f, 0.25f, Waveform.Saw, attack: 0.002f)
            .Tone(0.03f, 0.25f, 260f, 110f, 0.55f, Waveform.Triangle, attack: 0.01f, decayPower: 2.5f)
            .Build(0.8f);
        buffers[(int)GameSound.EnemyStrike] = new SoundSynth("enemy strike", 0.36f, seed: 15)
            .Noise(0f, 0.36f, 250f, 1600f, 1f, attack: 0.16f, decayPower: 1.4f)
            .Tone(0.05f, 0.28f, 120f, 70f, 0.2f, Waveform.Square, attack: 0.1f)
            .Build(0.7f);
        buffers[(int)GameSound.Explosion] = new SoundSynth("explosion", 1.3f, seed: 16)
            .Noise(0f, 1.3f, 3000f, 60f, 1f, attack: 0.003f, decayPower: 2.2f)
            .Tone(0f, 1.1f, 80f, 28f, 0.9f, Waveform.Sine, attack: 0.005f, decayPower: 1.8f)
            .Noise(0.06f, 0.5f, 900f, 120f, 0.5f, attack: 0.02f, decayPower: 2f)
            .Build(0.85f);
        buffers[(int)GameSound.Coin] = new SoundSynth("coin", 0.4f)
            .Tone(0f, 0.09f, 988f, 988f, 0.5f, Waveform.Square, attack: 0.002f, decayPower: 0.6f)
            .Tone(0.08f, 0.32f, 1319f, 1319f, 0.5f, Waveform.Square, attack: 0.002f, decayPower: 1.6f)
            .Build(0.5f);
        buffers[(int)GameSound.Win] = Chord("win", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.12f, 0.6f, Waveform.Triangle);
        buffers[(int)GameSound.Lose] = new SoundSynth("lose", 1.2f)
            .Tone(0f, 0.3f, 392f, 392f, 0.5f, Waveform.Saw, attack: 0.01f, decayPower: 0.8f)
            .Tone(0.25f, 0.3f, 370f, 370f, 0.5f, Waveform.Saw, attack: 0.01f, decayPower: 0.8f)
            .Tone(0.5f, 0.7f, 349.2f, 233f, 0.55f, Waveform.Saw, attack: 0.01f, decayPower: 1.2f)
            .Build(0.6f);
        buffers[(int)GameSound.Button] = new SoundSynth("button", 0.07f, seed: 17)
            .Tone(0f, 0.06f, 1500f, 900f, 0.8f, Waveform.Sine, attack: 0.001f, decayPower: 2f)
            .Noise(0f, 0.012f, 6000f, 3000f, 0.3f, attack: 0.0005f)
            .Build(0.6f);
        return buffers;
    }

    /// <summary>Notes played one after another and left ringing together.</summary>
    private static SoundBuffer Chord(string name, float[] notes, float gap, float ring, Waveform wave)
    {
        var synth = new SoundSynth(name, gap * (notes.Length - 1) + ring);
        for (int i = 0; i < notes.Length; i++)
            synth.Tone(i * gap, ring, notes[i], notes[i], 0.4f, wave, attack: 0.005f, decayPower: 1.5f);
        return synth.Build(0.6f);
    }
}
