namespace Ragblade.Engine.Audio;

/// <summary>
/// Builds a <see cref="SoundBuffer"/> from layers mixed into one track: tones gliding from one pitch to
/// another and filtered noise, each shaped by a short attack and a decay. <see cref="Build"/> scales the mix
/// to a peak below 1, so no layering clips, and fades the last milliseconds so the sound ends without a click.
/// The noise comes from a generator of its own: making sounds never moves the game's random sequence.
/// </summary>
public sealed class SoundSynth
{
    public const int DefaultSampleRate = 44100;
    private const float EndFadeSeconds = 0.004f;

    private readonly string _name;
    private readonly float[] _mix;
    private readonly int _rate;
    private uint _noise;

    public SoundSynth(string name, float seconds, int sampleRate = DefaultSampleRate, uint seed = 0x9E3779B9u)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound lasts longer than 0 seconds.");
        _name = name;
        _rate = sampleRate;
        _mix = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>; the envelope rises over
    /// <paramref name="attack"/> seconds and then decays as (1 - t)^<paramref name="decayPower"/> to silence at the end.
    /// </summary>
    public SoundSynth Tone(float start, float length, float fromHz, float toHz, float amplitude,
        Waveform wave = Waveform.Sine, float attack = 0.005f, float decayPower = 2f)
    {
        (int first, int count) = Span(start, length);
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < count; i++)
        {
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            double hz = fromHz * System.Math.Pow(ratio, u);
            phase += hz / _rate;
            phase -= System.Math.Floor(phase);
            _mix[first + i] += amplitude * Envelope(i, count, attack, decayPower) * Shape(wave, (float)phase);
        }
        return this;
    }

    /// <summary>
    /// White noise through a one-pole low-pass whose cut-off glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>: a hiss for a swing, a rumble for a blast.
    /// </summary>
    public SoundSynth Noise(float start, float length, float fromHz, float toHz, float amplitude,
        float attack = 0.002f, float decayPower = 2f)
    {
        (int first, int count) = Span(start, length);
        float low = 0f;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < count; i++)
        {
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            double hz = fromHz * System.Math.Pow(ratio, u);
            float k = (float)(1.0 - System.Math.Exp(-2.0 * System.Math.PI * hz / _rate));
            low += k * (NextNoise() - low);
            _mix[first + i] += amplitude * Envelope(i, count, attack, decayPower) * low;
        }
        return this;
    }

    /// <summary>The mix scaled so its loudest sample is <paramref name="peak"/> (0 to 1), its end faded out.</summary>
    public SoundBuffer Build(float peak = 0.8f)
    {
        if (!(peak > 0f && peak < 1f)) throw new ArgumentOutOfRangeException(nameof(peak), "The peak lies between 0 and 1.");
        float[] samples = (float[])_mix.Clone();
        int fade = System.Math.Min(samples.Length, (int)(EndFadeSeconds * _rate));
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
        float loudest = 0f;
        foreach (float s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest > 0f)
        {
            float gain = peak / loudest;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return new SoundBuffer(_name, samples, _rate);
    }

    private (int First, int Count) Span(float start, float length)
    {
        int first = System.Math.Clamp((int)(start * _rate), 0, _mix.Length);
        int count = System.Math.Clamp((int)(length * _rate), 0, _mix.Length - first);
        return (first, count);
    }

    private float Envelope(int i, int count, float attack, float decayPower)
    {
        float t = i / (float)_rate;
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float left = 1f - i / (float)count;
        return rise * MathF.Pow(left, decayPower);
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
