/*
 * Holds the hand-written settings reader to the behaviour of RecordJson. The first test gives the
 * same text to both and compares whether they fail and, if not, the four values. The second
 * serializes settings as the game saves them and requires TryReadAsSaved, the quick path, to
 * accept the text and return the same values. Read turns a FormatException into a flag so that
 * both outcomes can be compared.
 */
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Serialization;

namespace Ragblade.Tests.Hosting;

/// <summary>
/// The window settings are read by hand before the window opens; what they make of a file is what the
/// record serializer that writes them makes of it: the same values, or a format error for both.
/// </summary>
public sealed class WindowSettingsReadTests
{
    /// <summary>
    /// The cases name no expected result, because the serializer supplies it at run time. They
    /// cover missing, repeated, unknown and wrongly typed members, numbers out of range, and broken
    /// or empty text. The later group differs from the saved form by a detail, such as a leading
    /// zero, a bare decimal point, other spacing or a trailing character, where a quick reader
    /// could accept too much or read another value.
    /// </summary>
    [Theory]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}")]
    [InlineData("{\"Width\":1280,\"Height\":720,\"Fullscreen\":true,\"Volume\":0.35}")]
    [InlineData("{\"Height\":700}")]
    [InlineData("{}")]
    [InlineData("{\"Width\":800,\"Extra\":[1,{\"a\":2}],\"Volume\":0}")]
    [InlineData("{\"Width\":800,\"Width\":900}")]
    [InlineData("{ // a comment\n\"Width\":800, \"Volume\":\"NaN\", }")]
    [InlineData("{\"Volume\":\"Infinity\"}")]
    [InlineData("{\"Volume\":1e60}")]
    [InlineData("{\"Width\":540.5}")]
    [InlineData("{\"Width\":\"540\"}")]
    [InlineData("{\"Width\":null}")]
    [InlineData("{\"Width\":3000000000}")]
    [InlineData("{\"Fullscreen\":1}")]
    [InlineData("{\"Fullscreen\":\"true\"}")]
    [InlineData("{\"Volume\":\"loud\"}")]
    [InlineData("{\"Volume\":[1]}")]
    [InlineData("{\"width\":800}")]
    [InlineData("[540,960]")]
    [InlineData("540")]
    [InlineData("")]
    [InlineData("{\"Width\":540,")]
    // Near the form the game writes, which is read without the JSON reader: each must read as the serializer reads it.
    [InlineData("{\"Width\":0540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}")]
    [InlineData("{\"Width\":-0,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1.}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":.5}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":-0.25}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":5E-1}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":0.1000000000000000055511151231257827}")]
    [InlineData("{\"Width\":99999999999,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":False,\"Volume\":1}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}\n")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1}}")]
    [InlineData("{\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Volume\":1,\"Volume\":0}")]
    [InlineData("{ \"Width\": 540, \"Height\": 960, \"Fullscreen\": true, \"Volume\": 0.5 }")]
    [InlineData("{\"Height\":960,\"Width\":540,\"Fullscreen\":false,\"Volume\":1}")]
    public void A_file_reads_as_the_record_serializer_reads_it(string text)
    {
        (WindowSettings? expected, bool expectedFails) = Read(() => RecordJson.Deserialize<WindowSettings>(text));
        (WindowSettings? actual, bool actualFails) = Read(() => WindowSettings.Parse(text));

        Assert.Equal(expectedFails, actualFails);
        // Skipped when both readers refused the text, as there are no values then. Tuple equality
        // compares floats with Equals, under which NaN equals NaN, so a "NaN" volume can be
        // compared too.
        if (expected != null && actual != null)
            Assert.Equal((expected.Width, expected.Height, expected.Fullscreen, expected.Volume), (actual.Width, actual.Height, actual.Fullscreen, actual.Volume));
    }

    /// <summary>What the game writes is read without the JSON reader, to the same values the serializer reads.</summary>
    [Theory]
    [InlineData(540, 960, false, 1f)]
    [InlineData(1280, 720, true, 0.35f)]
    [InlineData(160, 16384, false, 0f)]
    [InlineData(16384, 160, true, 0.1f)]
    [InlineData(1000, 1000, false, 0.7f)]
    [InlineData(-5, 0, false, -0.5f)]
    public void The_settings_as_saved_are_read_without_the_json_reader(int width, int height, bool fullscreen, float volume)
    {
        // The text comes from the real serializer rather than a literal, so a change in the form
        // it writes makes this test fail if the quick path no longer recognises it.
        string text = RecordJson.Serialize(new WindowSettings { Width = width, Height = height, Fullscreen = fullscreen, Volume = volume });

        Assert.True(WindowSettings.TryReadAsSaved(text, out WindowSettings? quick), text);
        WindowSettings expected = RecordJson.Deserialize<WindowSettings>(text);
        Assert.Equal((expected.Width, expected.Height, expected.Fullscreen, expected.Volume), (quick.Width, quick.Height, quick.Fullscreen, quick.Volume));
        // The check against the inputs rules out both readers being wrong in the same way. Floats
        // must survive the round trip exactly, with no tolerance. The negative sizes and volume
        // show that the quick path does not judge ranges.
        Assert.Equal((width, height, fullscreen, volume), (quick.Width, quick.Height, quick.Fullscreen, quick.Volume));
    }

    /// <summary>
    /// Only FormatException counts as a refusal. Any other exception passes through and fails the
    /// test, even if both readers would throw it.
    /// </summary>
    private static (WindowSettings?, bool Fails) Read(Func<WindowSettings> read)
    {
        try { return (read(), false); }
        catch (FormatException) { return (null, true); }
    }
}
