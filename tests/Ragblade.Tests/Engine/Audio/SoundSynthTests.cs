/*
 * Checks generated sample data by measuring it: length, peak, loudness and zero crossings. Each
 * sound is described by chained Tone and Noise layers, and Build turns the layers into a
 * SoundBuffer. The last test also guards the shared Rng, whose state is static and would be
 * disturbed by any draw made during synthesis.
 */
using Ragblade.Engine;
using Ragblade.Engine.Audio;

namespace Ragblade.Tests.Engine.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void Layers_louder_than_full_scale_are_brought_to_the_asked_peak_and_the_end_is_faded()
    {
        SoundBuffer loud = new SoundSynth("loud", 0.2f)
            .Tone(0f, 0.2f, 220f, 220f, 3f, Waveform.Square, decayPower: 0f)
            .Noise(0f, 0.2f, 8000f, 8000f, 3f, decayPower: 0f)
            .Build(0.75f);

        // 0.2 seconds at 44100 samples a second is 8820 samples.
        Assert.Equal(8820, loud.Samples.Length);
        Assert.Equal(0.75f, loud.Peak, 4);
        Assert.Equal(0f, loud.Samples[^1]);
        Assert.True(loud.Rms > 0.2f, $"rms {loud.Rms}");
    }

    [Fact]
    public void A_tone_glides_between_its_pitches()
    {
        // Zero crossings count the periods: a glide from 200 Hz to 800 Hz over a second crosses as often as
        // the average pitch, (800 - 200) / ln 4 = 433 Hz, twice a period.
        SoundBuffer glide = new SoundSynth("glide", 1f).Tone(0f, 1f, 200f, 800f, 1f, decayPower: 0f, attack: 0f).Build();
        int crossings = 0;
        // The last 200 samples, about 4.5 ms, are left out of the count, so the faded end has no
        // say in it.
        for (int i = 1; i < glide.Samples.Length - 200; i++)
            if (glide.Samples[i - 1] < 0f != glide.Samples[i] < 0f) crossings++;
        Assert.InRange(crossings, 2 * 425, 2 * 440);
    }

    [Fact]
    public void Making_sounds_is_repeatable_and_leaves_the_game_random_sequence_alone()
    {
        // Seeding twice with 5 rewinds the sequence, so the value read after the synthesis matches
        // only if the synthesis drew nothing from Rng.
        Rng.Seed(5);
        float expected = Rng.Value;
        Rng.Seed(5);
        float[] first = new SoundSynth("hiss", 0.1f, seed: 3).Noise(0f, 0.1f, 2000f, 500f, 1f).Build().Samples;
        float[] second = new SoundSynth("hiss", 0.1f, seed: 3).Noise(0f, 0.1f, 2000f, 500f, 1f).Build().Samples;
        Assert.Equal(expected, Rng.Value);
        Assert.Equal(first, second);
    }
}
