/*
 * Checks the sound volume from key press to settings file and audio device. Each test owns a
 * GameRun, which supplies the running game and the folder its files live in. The key test taps
 * through the host's script and compares the live volume with what WindowSettings.Load reads back.
 * The file tests write JSON first and then load it, and the last test toggles the window's
 * inactive flag and watches the silent device.
 */
using Ragblade.Engine.Audio;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Hosting;

/// <summary>The player's sound volume: F7 and F8, kept in the settings file, silent while the game is paused.</summary>
public sealed class VolumeSettingTests
{
    private static void Tap(GameRun run, Key key, int times)
    {
        // A tap takes two frames, down and then up, so taps start two frames apart to remain
        // separate presses. Three taps start at frames n, n + 2 and n + 4, and eight frames are
        // run.
        for (int i = 0; i < times; i++) run.Host.Script.KeyTap(run.Host.FramesRun + 2 * i, key);
        run.Frames(2 * times + 2);
    }

    [Fact]
    public void F7_and_F8_step_the_volume_by_tenths_within_silent_and_full_and_the_settings_file_keeps_it()
    {
        using var run = new GameRun();
        run.Boot(1);
        Assert.Equal(1f, run.Runtime.Audio.Volume);

        Tap(run, Key.F7, 3);
        // Compared to five decimals, since steps of a tenth are not exact in a float.
        Assert.Equal(0.7f, run.Runtime.Audio.Volume, 5);
        Assert.Equal(0.7f, WindowSettings.Load()!.Volume, 5);
        Assert.Contains("Volume 70%", run.Messages);

        // Seven taps bring 0.7 to silence and the other two must leave it at exactly 0; below, ten
        // of the twelve F8 taps reach full volume.
        Tap(run, Key.F7, 9);
        Assert.Equal((0f, 0f), (run.Runtime.Audio.Volume, WindowSettings.Load()!.Volume));
        Assert.Contains("Sound off", run.Messages);

        Tap(run, Key.F8, 12);
        Assert.Equal((1f, 1f), (run.Runtime.Audio.Volume, WindowSettings.Load()!.Volume));
    }

    [Theory]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":0.25}", 0.25f)]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false}", 1f)]
    public void The_saved_volume_is_read_and_a_file_from_before_the_volume_plays_at_full(string file, float volume)
    {
        using var run = new GameRun();
        run.WriteFile(WindowSettings.FileName, file);
        Assert.Equal(volume, WindowSettings.Load()!.Volume);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("\"NaN\"")]
    public void A_volume_no_game_could_have_saved_sets_the_file_aside(string volume)
    {
        using var run = new GameRun();
        run.WriteFile(WindowSettings.FileName, "{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":" + volume + "}");
        // Load itself moves the refused file to the ".bad" name, so it has to run before the check
        // for that file.
        Assert.Null(WindowSettings.Load());
        Assert.True(run.HasFile(WindowSettings.FileName + ".bad"));
    }

    [Fact]
    public void A_minimized_or_left_window_silences_the_sound_and_starts_none()
    {
        using var run = new GameRun();
        run.Boot(1);
        var device = (SilentAudioDevice)run.Runtime.Audio.Device;
        run.Host.NoWindow.IsInactive = true;
        run.Frames(2);
        Assert.Equal((true, 0f), (run.Runtime.Audio.Paused, device.MasterVolume));
        // An unchanged play count shows that the sound was not started at all, rather than started
        // at volume 0.
        int before = device.PlayCount;
        GameSounds.Play(GameSound.Button);
        Assert.Equal(before, device.PlayCount);

        run.Host.NoWindow.IsInactive = false;
        run.Frames(1);
        Assert.Equal((false, 1f), (run.Runtime.Audio.Paused, device.MasterVolume));
    }
}
