/*
 * Checks how RecordJson turns objects into compact JSON and back, with Record and its nested Inner
 * as samples. Their fields cover the cases that matter: public, private with and without the
 * Serialized mark, static, constant, delegate, enum, list and nested object. The tests compare the
 * exact text written, then read partial, malformed and round-trip text.
 */
using Ragblade.Engine.Serialization;

namespace Ragblade.Tests.Engine;

public class RecordJsonTests
{
    public enum Kind { A = 0, B = 1, C = 2 }

    [Serializable]
    public sealed class Inner
    {
        public List<int> Numbers = new() { 1, 2 };
        [Serialized] private string _name = "x";
        public string Name => _name;
    }

    /// <summary>
    /// Flag, Count, Ratio, Kind, Nested and _secret are stored. The static, the constant, the
    /// delegate and the unmarked private field are not, and the two properties only let tests read
    /// private values.
    /// </summary>
    public sealed class Record
    {
        public static int Ignored = 5;
        public const int AlsoIgnored = 6;
        public Action? Callback;
        public bool Flag;
        public int Count = 3;
        public float Ratio = 0.01f;
        public Kind Kind = Kind.C;
        public Inner Nested = new();
        [Serialized] private float _secret = 1.5f;
        private int _notStored = 9;
        public float Secret => _secret;
        public int NotStored => _notStored;
    }

    [Fact]
    public void Writes_compact_text_in_declaration_order_with_enums_as_integers()
    {
        // Callback is set so that its absence from the text shows that delegates are skipped, not
        // merely nulls.
        string text = RecordJson.Serialize(new Record { Callback = () => { } });
        Assert.Equal("{\"Flag\":false,\"Count\":3,\"Ratio\":0.01,\"Kind\":2,\"Nested\":{\"Numbers\":[1,2],\"_name\":\"x\"},\"_secret\":1.5}", text);
    }

    [Fact]
    public void Reading_keeps_constructed_values_ignores_unknown_members_and_takes_integers_for_floats()
    {
        // Kind and Nested are missing from the text, so they keep the values the constructor gave
        // them; Unknown is skipped along with its content.
        Record r = RecordJson.Deserialize<Record>("{\"Count\":7,\"Ratio\":2,\"Unknown\":{\"a\":1},\"_secret\":4}");
        Assert.Equal(7, r.Count);
        Assert.Equal(2f, r.Ratio);
        Assert.Equal(Kind.C, r.Kind);
        Assert.Equal(4f, r.Secret);
        Assert.Equal(new[] { 1, 2 }, r.Nested.Numbers);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"Count\":")]
    [InlineData("{\"Count\":\"seven\"}")]
    public void Empty_non_object_or_malformed_text_is_a_failure(string text)
    {
        // Every case must end in FormatException itself, since Assert.Throws accepts no derived or
        // other type; callers have one exception to catch.
        Assert.Throws<FormatException>(() => RecordJson.Deserialize<Record>(text));
    }

    [Fact]
    public void Floats_round_trip()
    {
        // One third has no exact short decimal form, so the text must carry enough digits to
        // restore the same float.
        var r = new Record { Ratio = 1f / 3f };
        Record back = RecordJson.Deserialize<Record>(RecordJson.Serialize(r));
        Assert.Equal(r.Ratio, back.Ratio);
    }
}
