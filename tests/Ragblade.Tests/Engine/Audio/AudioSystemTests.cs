/*
 * Exercises the runtime's audio system through its public calls and compares its own play count
 * with what the attached device received. Each test builds a fresh TestWorld and attaches either a
 * device that records calls or one whose working methods throw, so nothing carries over between
 * tests. The limit on repeated sounds is counted in frames, which is why the tests step
 * world.Frames between plays.
 */
using Ragblade.Engine.Audio;

namespace Ragblade.Tests.Engine.Audio;

public sealed class AudioSystemTests
{
    private static SoundBuffer Beep(string name = "beep") => new SoundSynth(name, 0.1f).Tone(0f, 0.1f, 440f, 440f, 1f).Build();

    [Fact]
    public void A_sound_starts_once_a_frame_however_often_it_is_asked_for_and_never_while_paused()
    {
        var world = new TestWorld(_ => { });
        AudioSystem audio = world.Runtime.Audio;
        var device = new SilentAudioDevice();
        audio.Attach(device);
        SoundBuffer beep = Beep(), other = Beep("other");

        // Five requests within one frame count as one start. The other sound still starts in that
        // frame, so the limit is kept per sound.
        for (int i = 0; i < 5; i++) audio.Play(beep);
        audio.Play(other);
        world.Frames(1);
        // A new frame lets beep start again, giving 2 for beep and 1 for other, so 3 at the
        // device.
        audio.Play(beep);
        Assert.Equal((2, 1, 3), (audio.TimesPlayed(beep), audio.TimesPlayed(other), device.PlayCount));

        world.Frames(1);
        // The frame before this ends the once-a-frame limit, so only the pause can be what refuses
        // the next play.
        audio.Paused = true;
        audio.Play(beep);
        Assert.Equal((2, 0f), (audio.TimesPlayed(beep), device.MasterVolume));
        audio.Paused = false;
        Assert.Equal(1f, device.MasterVolume);
    }

    [Theory]
    [InlineData(0.35f, 0.35f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void The_volume_stays_between_silent_and_full_and_reaches_the_device(float asked, float kept)
    {
        var world = new TestWorld(_ => { });
        var device = new SilentAudioDevice();
        world.Runtime.Audio.Attach(device);
        // A known 0.5 comes first so that the NaN row can show the earlier volume being kept,
        // while -2 and 7 are clamped to 0 and 1.
        world.Runtime.Audio.Volume = 0.5f;
        world.Runtime.Audio.Volume = asked;
        Assert.Equal((kept, kept), (world.Runtime.Audio.Volume, device.MasterVolume));
    }

    [Fact]
    public void A_device_attached_late_gets_every_sound_known_before_and_plays_them()
    {
        var world = new TestWorld(_ => { });
        SoundBuffer beep = Beep();
        world.Runtime.Audio.Preload(beep);
        var device = new SilentAudioDevice();
        world.Runtime.Audio.Attach(device);
        world.Runtime.Audio.Play(beep);
        Assert.Equal(new[] { beep }, device.Loaded);
        Assert.Equal(1, device.PlayCount);
    }

    [Fact]
    public void A_device_that_throws_leaves_the_game_running_silently()
    {
        var world = new TestWorld(_ => { });
        world.Runtime.Audio.Attach(new BrokenDevice());
        SoundBuffer beep = Beep();
        world.Runtime.Audio.Play(beep);
        world.Runtime.Audio.Volume = 0.2f;
        world.Frames(1);
        // The request is counted even though the device throws. Getting this far also shows that
        // no exception escaped from Attach, Play, Volume or the frame.
        Assert.Equal(1, world.Runtime.Audio.TimesPlayed(beep));
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        public bool IsAudible => true;
        public int Load(SoundBuffer sound) => throw new InvalidOperationException("no device");
        public void Play(int handle, float volume, float pitch) => throw new InvalidOperationException("no device");
        public void SetMasterVolume(float volume) => throw new InvalidOperationException("no device");
    }
}
