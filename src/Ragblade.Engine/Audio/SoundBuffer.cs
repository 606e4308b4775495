namespace Ragblade.Engine.Audio;

/// <summary>
/// One sound as samples: mono, 32-bit float in -1..1, at <see cref="SampleRate"/> samples a second. Made by
/// <see cref="SoundSynth"/>; handed to the audio device once and then played by reference.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a sample rate above 0.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample: above 1 the device would clip it.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>Root mean square of the samples: how loud the sound is on average.</summary>
    public float Rms
    {
        get
        {
            if (Samples.Length == 0) return 0f;
            double sum = 0;
            foreach (float s in Samples) sum += s * (double)s;
            return (float)System.Math.Sqrt(sum / Samples.Length);
        }
    }

    public override string ToString() => Name;
}
