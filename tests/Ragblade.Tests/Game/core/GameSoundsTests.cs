/*
 * Tests the sound buffers themselves and then how often the game plays them. The buffer tests read
 * the samples of each GameSound directly. The replay tests run a recorded input script through a
 * whole headless game and count plays per sound, so they depend on the demo files and on the run
 * being repeatable.
 */
using Ragblade.Engine.Audio;
using Ragblade.Engine.Hosting;

namespace Ragblade.Tests.Game.core;

/// <summary>The game's synthesised sounds, and that the game plays them where they belong.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// Built from the enum, so a newly added sound is tested without touching this list.
    /// </summary>
    public static TheoryData<GameSound> Sounds()
    {
        var data = new TheoryData<GameSound>();
        foreach (GameSound s in Enum.GetValues<GameSound>()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_short_audible_unclipped_and_ends_without_a_click(GameSound sound)
    {
        SoundBuffer buffer = GameSounds.Of(sound);
        Assert.InRange(buffer.Seconds, 0.05f, 1.5f);
        Assert.DoesNotContain(buffer.Samples, s => !float.IsFinite(s));
        Assert.InRange(buffer.Peak, 0.3f, 0.9f);
        Assert.True(buffer.Rms > 0.04f, $"{sound} is nearly silent: rms {buffer.Rms}");
        // A buffer that begins or ends far from zero makes the speaker jump, which is heard as a
        // click; the end is held to a tighter bound than the start.
        Assert.True(MathF.Abs(buffer.Samples[0]) < 0.05f && MathF.Abs(buffer.Samples[^1]) < 0.01f,
            $"{sound} starts at {buffer.Samples[0]} and ends at {buffer.Samples[^1]}");
    }

    [Fact]
    public void No_two_sounds_are_alike()
    {
        // Alike: the same length and samples that move together (zero-lag correlation over their common part).
        for (int a = 0; a < GameSounds.Count; a++)
            for (int b = a + 1; b < GameSounds.Count; b++)
            {
                float[] x = GameSounds.Of((GameSound)a).Samples, y = GameSounds.Of((GameSound)b).Samples;
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++)
                {
                    xy += x[i] * (double)y[i];
                    xx += x[i] * (double)x[i];
                    yy += y[i] * (double)y[i];
                }
                // Dividing by both energies takes loudness out: a quieter copy still gives 1 and
                // an inverted one -1, hence the absolute value below. A silent buffer gives NaN,
                // which fails the comparison too.
                double correlation = xy / Math.Sqrt(xx * yy);
                Assert.True(x.Length != y.Length || Math.Abs(correlation) < 0.5, $"{(GameSound)a} and {(GameSound)b}: correlation {correlation:F2}");
                Assert.True(Math.Abs(correlation) < 0.5, $"{(GameSound)a} and {(GameSound)b}: correlation {correlation:F2}");
            }
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one holding the solution file, so the result
    /// does not depend on the working directory; it throws once there is no parent left.
    /// </summary>
    private static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Ragblade.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no repository above the tests");
        return Path.Combine(dir.FullName, relative);
    }

    private static Dictionary<GameSound, int> PlayReplay(string replay, int frames)
    {
        using var run = new GameRun();
        // The script is set before Boot, because Boot already runs frames and the replay has to
        // start with the first of them.
        run.Host.Script = InputScript.Parse(File.ReadAllText(RepositoryFile(replay)), replay);
        run.Boot(1);
        run.Frames(frames);
        var played = new Dictionary<GameSound, int>();
        foreach (GameSound s in Enum.GetValues<GameSound>()) played[s] = run.Runtime.Audio.TimesPlayed(GameSounds.Of(s));
        // The device must hold one loaded buffer per sound, including sounds this replay never
        // plays.
        Assert.Equal(GameSounds.Count, ((SilentAudioDevice)run.Runtime.Audio.Device).Loaded.Count);
        return played;
    }

    [Fact]
    public void Winning_level_1_swings_sticks_cuts_wins_and_counts_the_reward_coins()
    {
        // 7400 frames are about 123 seconds of play. Swings, hits and coins have only lower
        // bounds, while the outcome is exact: one win and no loss.
        Dictionary<GameSound, int> played = PlayReplay("demos/level-1-win.txt", 7400);
        Assert.True(played[GameSound.SwordSwing] >= 8, $"swings {played[GameSound.SwordSwing]}");
        Assert.True(played[GameSound.Cut] >= 1, $"cuts {played[GameSound.Cut]}");
        Assert.True(played[GameSound.SwordStick] >= 1 && played[GameSound.Hit] >= 1, $"sticks {played[GameSound.SwordStick]}, hits {played[GameSound.Hit]}");
        Assert.Equal((1, 0), (played[GameSound.Win], played[GameSound.Lose]));
        Assert.True(played[GameSound.Button] >= 1 && played[GameSound.Coin] >= 1, $"buttons {played[GameSound.Button]}, coins {played[GameSound.Coin]}");
    }

    [Fact]
    public void Losing_level_1_hears_the_enemy_strike_and_the_loss()
    {
        Dictionary<GameSound, int> played = PlayReplay("demos/level-1-lose.txt", 2400);
        Assert.True(played[GameSound.EnemyStrike] >= 1 && played[GameSound.Hit] >= 1, $"strikes {played[GameSound.EnemyStrike]}, hits {played[GameSound.Hit]}");
        Assert.Equal((0, 1), (played[GameSound.Win], played[GameSound.Lose]));
    }
}
