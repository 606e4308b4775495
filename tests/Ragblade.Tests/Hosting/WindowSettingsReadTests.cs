using Ragblade.Engine.Hosting;
using Ragblade.Engine.Serialization;

namespace Ragblade.Tests.Hosting;

/// <summary>
/// The window settings are read by hand before the window opens; what they make of a file is what the
/// record serializer that writes them makes of it: the same values, or a format error for both.
/// </summary>
public sealed class WindowSettingsReadTests
{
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
    public void A_file_reads_as_the_record_serializer_reads_it(string text)
    {
        (WindowSettings? expected, bool expectedFails) = Read(() => RecordJson.Deserialize<WindowSettings>(text));
        (WindowSettings? actual, bool actualFails) = Read(() => WindowSettings.Parse(text));

        Assert.Equal(expectedFails, actualFails);
        if (expected != null && actual != null)
            Assert.Equal((expected.Width, expected.Height, expected.Fullscreen, expected.Volume), (actual.Width, actual.Height, actual.Fullscreen, actual.Volume));
    }

    private static (WindowSettings?, bool Fails) Read(Func<WindowSettings> read)
    {
        try { return (read(), false); }
        catch (FormatException) { return (null, true); }
    }
}
